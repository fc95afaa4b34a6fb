/*
 * Converts the engine's colours to Raylib's by way of their byte channels, optionally scaling
 * alpha.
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
        // Clamped before the cast, which drops the fraction: alpha 255 at scale 0.5 gives 127, at
        // 2 stays 255.
        return new RlColor(r, g, b, (byte)Math.Clamp(a * alphaScale, 0f, 255f));
    }

}
