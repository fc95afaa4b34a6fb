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

    // Chosen so that, lit on a cube's front face, every two tones lie at least 0.14 apart in OKLab, and at least
    // 0.08 apart for a player with deuteranopia or protanopia (Machado 2009): green leans to mint and purple
    // to violet so neither sinks into yellow, orange or blue for them.
    private static readonly (Color Game, Color Shown)[] Tones =
    [
        (new Color(1f, 0f, 0f), new Color(0.96f, 0.2f, 0.26f)),
        (new Color(0f, 1f, 0f), new Color(0.2f, 0.86f, 0.51f)),
        (new Color(0f, 0f, 1f), new Color(0.21f, 0.5f, 1f)),
        (new Color(1f, 0.92156863f, 0.015686275f), new Color(1f, 0.85f, 0.22f)),
        (new Color(1f, 0.6156863f, 0f), new Color(1f, 0.55f, 0.14f)),
        (new Color(0f, 1f, 1f), new Color(0.22f, 0.87f, 0.96f)),
        (new Color(0.34509805f, 0.09803922f, 0.8392157f), new Color(0.53f, 0.27f, 0.78f)),
        (new Color(1f, 0f, 1f), new Color(0.96f, 0.32f, 0.75f)),
        (new Color(0f, 0.5019608f, 0.5019608f), new Color(0.11f, 0.61f, 0.53f)),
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
