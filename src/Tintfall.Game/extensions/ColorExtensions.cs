using Tintfall.Engine;

namespace Tintfall;

public static class ColorExtensions
{
    public static Color SetAlpha(this Color color, float value) => color with { A = value };

    /// <summary>
    /// Eight uppercase hex digits RRGGBBAA. Each channel is truncated (0.5 gives 7F) and only its low byte is
    /// kept, so a channel above 1 wraps rather than saturates.
    /// </summary>
    public static string ToHexString(this Color color) =>
        string.Create(8, color, static (span, c) =>
        {
            Write(span, 0, c.R);
            Write(span, 2, c.G);
            Write(span, 4, c.B);
            Write(span, 6, c.A);
        });

    private static void Write(Span<char> span, int at, float channel)
    {
        var b = (byte)((int)(channel * 255f) & 0xFF);
        ((int)b).TryFormat(span[at..], out _, "X2");
    }
}
