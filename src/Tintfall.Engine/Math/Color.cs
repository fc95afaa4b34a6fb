/*
 * Immutable colour values with blending, brightness scaling and conversion from hex text and to
 * bytes; the constructor does not clamp, so channels can lie outside 0..1 until Scale or ToBytes
 * limits them.
 */
using System.Globalization;

namespace Tintfall.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t from extrapolating past either colour; alpha is blended like the other channels.
        t = System.Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha is kept, and channels saturate: 0.6 scaled by 2 gives 1.
    /// </summary>
    public Color Scale(float k) => new(System.Math.Clamp(R * k, 0, 1), System.Math.Clamp(G * k, 0, 1), System.Math.Clamp(B * k, 0, 1), A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // The leading '#' is optional. "#FF8000" gives R 1, G 128/255 (about 0.502), B 0 and,
        // without a fourth pair, A 1. A wrong length or a non-hex digit throws FormatException.
        var s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"Not a colour: {hex}");
        float Byte(int i) => int.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Color(Byte(0), Byte(2), Byte(4), s.Length == 8 ? Byte(6) : 1f);
    }

    /// <summary>
    /// Clamps before the cast so that no channel wraps around. Halves round to even: 0.5 becomes
    /// 127.5, then 128.
    /// </summary>
    public (byte r, byte g, byte b, byte a) ToBytes() =>
        ((byte)System.Math.Round(System.Math.Clamp(R, 0, 1) * 255), (byte)System.Math.Round(System.Math.Clamp(G, 0, 1) * 255),
         (byte)System.Math.Round(System.Math.Clamp(B, 0, 1) * 255), (byte)System.Math.Round(System.Math.Clamp(A, 0, 1) * 255));
}
