using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>What a material looks like this frame once its named look has had its say.</summary>
public struct Surface
{
    public Color Color;
    public Color Emission;
    public float Shininess;
    /// <summary>Draw additively (glows) instead of over what is behind.</summary>
    public bool Additive;
    public SurfaceStyle Style;
}

/// <summary>
/// The material looks of <see cref="LookNames"/>. Each case turns the material's plain colours into this frame's
/// surface; decorations that need more than colour (flames, sparks, outlines) hang off the same names in
/// <see cref="LookDecorations"/>.
/// </summary>
public static class MaterialLooks
{
    private static readonly Color Orange = new(1f, 0.45f, 0.08f);
    private static readonly Color Cyan = new(0.35f, 0.95f, 1f);
    private static readonly Color Gold = new(1f, 0.78f, 0.2f);
    private static readonly Color Glow = new(0.35f, 0.7f, 1f);

    /// <param name="time">Seconds since start; looks animate on real time so they keep moving in slow motion.</param>
    /// <param name="seed">Per-object offset so neighbouring objects do not flicker in step.</param>
    public static Surface Resolve(Material material, float time, int seed)
    {
        var surface = new Surface { Color = DisplayPalette.Tone(material.Color), Emission = material.Emission, Shininess = 0.35f };
        float phase = (seed & 1023) * 0.6180339f;
        switch (material.Look)
        {
            case LookNames.Fire:
            {
                float flicker = 0.7f + 0.3f * Noise(time * 11f + phase * 7f);
                surface.Color = Color.Lerp(material.Color, Orange, 0.35f);
                surface.Emission = new Color(Orange.R, Orange.G * (0.8f + 0.4f * flicker), Orange.B, 0.85f * flicker);
                break;
            }
            case LookNames.Rainbow:
                surface.Color = Color.White.WithAlpha(material.Color.A);
                surface.Emission = Color.White.WithAlpha(0.12f);
                surface.Shininess = 0.9f;
                surface.Style = SurfaceStyle.Rainbow;
                break;
            case LookNames.Speed:
                surface.Style = SurfaceStyle.Streak;
                surface.Additive = true;
                break;
            case LookNames.Electric:
            {
                // Sudden jumps rather than a smooth pulse: it should look like it arcs.
                float step = MathF.Floor(time * 18f + phase * 5f);
                float flash = Hash(step) > 0.65f ? 1f : 0.35f + 0.2f * Hash(step + 17f);
                surface.Color = Color.Lerp(material.Color, Cyan, 0.5f);
                surface.Emission = Cyan.WithAlpha(flash);
                surface.Shininess = 0.8f;
                break;
            }
            case LookNames.Coin:
                surface.Color = Gold.WithAlpha(material.Color.A);
                surface.Emission = Gold.WithAlpha(0.06f + 0.05f * MathF.Sin(time * 5f + phase));
                surface.Shininess = 1.4f;
                surface.Style = SurfaceStyle.Metal;
                break;
            case LookNames.Glow:
                surface.Emission = surface.Color.WithAlpha(0.22f);
                surface.Shininess = 0.8f;
                break;
            case LookNames.Lid:
                surface.Color = Color.Lerp(surface.Color, Color.White, 0.05f).WithAlpha(surface.Color.A);
                surface.Emission = surface.Color.WithAlpha(0.05f);
                surface.Shininess = 1f;
                break;
            case LookNames.Highlight:
            {
                // Blended over what is behind rather than added to it: an added glow turns white over a light ground.
                float pulse = 0.5f + 0.5f * MathF.Sin(time * 4f + phase);
                var tint = material.Color == Color.White ? Glow.WithAlpha(0.55f) : material.Color;
                var glow = material.Emission.A > 0.001f ? material.Emission : Glow.WithAlpha(0.6f);
                surface.Color = tint.WithAlpha(Math.Clamp(tint.A * (0.8f + 0.3f * pulse), 0.05f, 0.95f));
                surface.Emission = glow.WithAlpha(glow.A * (0.6f + 0.4f * pulse));
                break;
            }
        }
        return surface;
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    private static float Noise(float x)
    {
        float i = MathF.Floor(x);
        float f = x - i;
        float u = f * f * (3 - 2 * f);
        return Hash(i) * (1 - u) + Hash(i + 1) * u;
    }

    private static float Hash(float n)
    {
        float s = MathF.Sin(n * 127.1f) * 43758.5453f;
        return s - MathF.Floor(s);
    }
}
