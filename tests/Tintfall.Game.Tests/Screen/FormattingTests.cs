/*
 * Checks the extension methods that turn numbers, colours and enum values into text, and hex text
 * back into a colour. Inputs are paired with the exact expected output, so a changed separator,
 * rounding rule or digit order fails at once. The tests share no state, but the culture test swaps
 * the current culture while it runs and has to put it back.
 */
using System.ComponentModel;
using Tintfall.Engine;

namespace Tintfall.Tests;

public sealed class FormattingTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(12345, "12,345")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void Scores_and_coins_show_comma_separated_thousands(int num, string text)
    {
        Assert.Equal(text, num.FormatWithCommas());
        Assert.Equal(text, ((long)num).FormatWithCommas());
    }

    [Fact]
    public void Comma_format_does_not_follow_the_device_language()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The invariant-globalization build cannot load "de-DE"; a culture with other separators stands in.
            var german = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            german.NumberFormat.NumberGroupSeparator = ".";
            german.NumberFormat.NumberDecimalSeparator = ",";
            System.Globalization.CultureInfo.CurrentCulture = german;
            Assert.Equal("1,234,567", 1234567.FormatWithCommas());
            // Only the grouping comma is fixed. The short form takes its decimal separator from
            // the current culture, so 1234 reads 1,23K here and 1.23K in the theory below.
            Assert.Equal("1,23K", 1234.FormatWithThousandsSuffix());
        }
        finally
        {
            // A failed assertion throws, so the restore sits in the finally block; otherwise the
            // altered separators could leak into tests that run later.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// Digits beyond the third are dropped, not rounded: 1999 gives 1.99K, and 999999 stays 999K
    /// instead of becoming 1M. Trailing zeros go too, so 1005 is 1K. Negative numbers take the
    /// comma form, and billions are the largest unit, which is why the biggest long keeps a run of
    /// zeros before its B.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1K")]
    [InlineData(1005L, "1K")]
    [InlineData(1234L, "1.23K")]
    [InlineData(1999L, "1.99K")]
    [InlineData(12345L, "12.3K")]
    [InlineData(999999L, "999K")]
    [InlineData(1000000L, "1M")]
    [InlineData(1234567L, "1.23M")]
    [InlineData(999999999L, "999M")]
    [InlineData(1000000000L, "1B")]
    [InlineData(2147483647L, "2.14B")]
    [InlineData(-5000L, "-5,000")]
    [InlineData(9223372036854775807L, "9220000000B")]
    public void Short_form_keeps_three_digits_without_rounding_up(long num, string text)
    {
        Assert.Equal(text, num.FormatWithThousandsSuffix());
        // The int overload is compared only where the value fits an int. The cast would wrap the
        // largest long to -1, and the comparison would be meaningless.
        if (num is >= int.MinValue and <= int.MaxValue) Assert.Equal(text, ((int)num).FormatWithThousandsSuffix());
    }

    /// <summary>
    /// The leading # is optional. In the short forms each digit is doubled, so 8 becomes hex 88,
    /// which is 136. A wrong length, a letter outside the hex range or a # in the middle gives all
    /// zeros, alpha included, and no exception.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("#ff800080", 1f, 128 / 255f, 0f, 128 / 255f)]
    [InlineData("#F80", 1f, 136 / 255f, 0f, 1f)]
    [InlineData("F808", 1f, 136 / 255f, 0f, 136 / 255f)]
    [InlineData("#12345", 0f, 0f, 0f, 0f)]
    [InlineData("#GG0000", 0f, 0f, 0f, 0f)]
    [InlineData("FF#000", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    public void Hex_text_parses_to_a_colour_or_to_transparent_black(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), hex.ToColor());
    }

    /// <summary>
    /// Digits come in the order red, green, blue, alpha. A half is 127.5 of 255 and is cut to 127,
    /// hex 7F. A channel above 1 is not clamped: 1.1 gives 280, which wraps past 256 to 24, hex 18.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, "FFFFFFFF")]
    [InlineData(0.5f, 0f, 1f, 0f, "7F00FF00")]
    [InlineData(1.1f, 0f, 0f, 1f, "180000FF")]
    public void Colours_print_as_eight_hex_digits_truncated_and_wrapped(float r, float g, float b, float a, string hex)
    {
        Assert.Equal(hex, new Color(r, g, b, a).ToHexString());
    }

    [Fact]
    public void Colour_and_text_helpers()
    {
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), new Color(0.1f, 0.2f, 0.3f, 1f).SetAlpha(0.4f));
        Assert.True(((string?)null).IsNullOrEmpty());
        Assert.True("".IsNullOrEmpty());
        Assert.False(" ".IsNullOrEmpty());

        var clipboard = new MemoryClipboard();
        "hello".CopyToClipboard(clipboard);
        Assert.Equal("hello", clipboard.Text);
    }

    private enum Sample
    {
        [Description("Fire ball")] Fire,
        Plain,
    }

    [Fact]
    public void Enum_description_falls_back_to_the_member_name()
    {
        Assert.Equal("Fire ball", Sample.Fire.GetDescription());
        Assert.Equal("Plain", Sample.Plain.GetDescription());
        // No member has the value 7, so there is no name to fall back on and the number itself is
        // the text.
        Assert.Equal("7", ((Sample)7).GetDescription());
    }
}
