using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// The tones the game's palette is shown in. The game names its colours by pure primaries (full red, full green,
/// full blue...); on screen those glare and clash, so the renderer shows each one as a softer candy tone of the
/// same hue. Every drawn colour passes through here (cubes, gates, ball, trail, bursts), so what matches in the
/// game still matches on screen; colours outside the palette are shown as they are.
/// </summary>
public static class DisplayPalette
{
    private const float Tolerance = 0.004f;

    private static readonly (Color Game, Color Shown)[] Tones =
    [
        (new Color(1f, 0f, 0f), new Color(0.96f, 0.2f, 0.26f)),
        (new Color(0f, 1f, 0f), new Color(0.32f, 0.86f, 0.38f)),
        (new Color(0f, 0f, 1f), new Color(0.20f, 0.48f, 1f)),
        (new Color(1f, 0.92156863f, 0.015686275f), new Color(1f, 0.85f, 0.22f)),
        (new Color(1f, 0.6156863f, 0f), new Color(1f, 0.56f, 0.15f)),
        (new Color(0f, 1f, 1f), new Color(0.22f, 0.87f, 0.96f)),
        (new Color(0.34509805f, 0.09803922f, 0.8392157f), new Color(0.58f, 0.3f, 0.94f)),
        (new Color(1f, 0f, 1f), new Color(0.96f, 0.33f, 0.8f)),
        (new Color(0f, 0.5019608f, 0.5019608f), new Color(0.07f, 0.62f, 0.56f)),
    ];

    /// <summary>The shown tone of a colour, keeping its alpha.</summary>
    public static Color Tone(Color c)
    {
        for (int i = 0; i < Tones.Length; i++)
        {
            var g = Tones[i].Game;
            if (MathF.Abs(c.R - g.R) < Tolerance && MathF.Abs(c.G - g.G) < Tolerance && MathF.Abs(c.B - g.B) < Tolerance)
                return Tones[i].Shown.WithAlpha(c.A);
        }
        return c;
    }
}
