using System.Globalization;

namespace Tintfall;

public static partial class NumberExtensions
{
    /// <summary>The number with comma thousands separators (1,234,567), the same on every device.</summary>
    public static string FormatWithCommas(this int num) => num.ToString("N0", CultureInfo.InvariantCulture);

    /// <inheritdoc cref="FormatWithCommas(int)"/>
    public static string FormatWithCommas(this long num) => num.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// A short form with at most three significant digits and a K, M or B suffix (1.23K, 12.3K, 2.14B). Digits
    /// beyond the third are cut, never rounded, so 1999 reads 1.99K and never claims 2K.
    /// </summary>
    public static string FormatWithThousandsSuffix(this int num) => FormatWithThousandsSuffix((long)num);

    /// <inheritdoc cref="FormatWithThousandsSuffix(int)"/>
    public static string FormatWithThousandsSuffix(this long num)
    {
        num = KeepThreeSignificantDigits(num);
        var culture = CultureInfo.CurrentCulture;
        if (num >= 1_000_000_000) return (num / 1e9).ToString("0.##", culture) + "B";
        if (num >= 1_000_000) return (num / 1e6).ToString("0.##", culture) + "M";
        if (num >= 1000) return (num / 1000d).ToString("0.##", culture) + "K";
        return num.ToString("#,0", culture);
    }

    private static long KeepThreeSignificantDigits(long num)
    {
        // Zero and negative numbers have no logarithm; they pass unchanged.
        if (num <= 0) return num;
        var k = (int)Math.Max(Math.Log10(num) - 2, 0);
        long i = 1;
        for (int n = 0; n < k; n++) i *= 10;
        return num / i * i;
    }
}
