/*
 * Converts the engine's colours into the forms drawing takes, raylib bytes or a shader vector, and
 * builds engine colours from hue, saturation and value.
 */
using System.Numerics;
using RlColor = Raylib_cs.Color;
using EngineColor = Tintfall.Engine.Color;

namespace Tintfall.Desktop;

public static class RenderColors
{
    public static RlColor ToRaylib(this EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public static RlColor ToRaylib(this EngineColor c, float alphaScale)
    {
        var (r, g, b, a) = c.ToBytes();
        // Clamped before the cast, so a scale above 1 stops at 255 instead of wrapping; the cast
        // drops the fraction, so 255 * 0.5 gives 127.
        return new RlColor(r, g, b, (byte)Math.Clamp(a * alphaScale, 0f, 255f));
    }

    public static Vector4 ToVector4(this EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Hue in 0..1 around the colour wheel, full saturation ramps to grey at 0.</summary>
    public static EngineColor FromHsv(float hue, float saturation, float value, float alpha = 1f)
    {
        // Wraps any finite hue into one turn: -0.25 becomes 0.75.
        hue -= MathF.Floor(hue);
        float h = hue * 6f;
        // A tiny negative hue can round up to exactly 1, making h 6; the remainder brings it back
        // to sector 0.
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = value * (1 - saturation), q = value * (1 - saturation * f), t = value * (1 - saturation * (1 - f));
        return sector switch
        {
            0 => new EngineColor(value, t, p, alpha),
            1 => new EngineColor(q, value, p, alpha),
            2 => new EngineColor(p, value, t, alpha),
            3 => new EngineColor(p, q, value, alpha),
            4 => new EngineColor(t, p, value, alpha),
            _ => new EngineColor(value, p, q, alpha),
        };
    }
}
