using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tintfall.Engine;

namespace Tintfall;

public static class StringExtensions
{
    public static bool IsNullOrEmpty([NotNullWhen(false)] this string? str) => string.IsNullOrEmpty(str);

    /// <summary>Places the text on the system clipboard the platform gives.</summary>
    public static void CopyToClipboard(this string str, IClipboard clipboard) => clipboard.Text = str;

    /// <summary>
    /// Parses #RGB, #RGBA, #RRGGBB or #RRGGBBAA, with or without the "#"; a short form doubles each digit and a
    /// missing alpha is opaque. Text that is not such a colour gives transparent black.
    /// </summary>
    public static Color ToColor(this string hex)
    {
        if (!hex.Contains('#')) hex = "#" + hex;
        return TryParseHexColor(hex, out var color) ? color : Color.Clear;
    }

    private static bool TryParseHexColor(string text, out Color color)
    {
        color = Color.Clear;
        if (text.Length < 2 || text[0] != '#') return false;
        var digits = text.AsSpan(1);
        if (digits.Length is not (3 or 4 or 6 or 8)) return false;
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _)) return false;

        bool shortForm = digits.Length <= 4;
        int channels = shortForm ? digits.Length : digits.Length / 2;
        Span<float> c = stackalloc float[4] { 1, 1, 1, 1 };
        for (int i = 0; i < channels; i++)
        {
            int value = shortForm ? HexValue(digits[i]) * 17 : HexValue(digits[2 * i]) * 16 + HexValue(digits[2 * i + 1]);
            c[i] = value / 255f;
        }
        color = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    private static int HexValue(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        _ => ch - 'A' + 10,
    };
}
