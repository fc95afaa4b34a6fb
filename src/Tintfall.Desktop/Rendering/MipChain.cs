namespace Tintfall.Desktop;

/// <summary>
/// A picture's mipmap levels made on the CPU, so that any thread can make them and the window thread only uploads
/// them: each level is the rounded 2 × 2 average of the one above (a side already one pixel wide averages pairs),
/// down to 1 × 1, laid out level after level as a texture upload with mipmaps expects them.
/// </summary>
public static class MipChain
{
    /// <summary>How many levels a picture of this size has, itself included.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(1, Math.Max(width, height)));

    /// <summary>Bytes the whole chain takes, level 0 included.</summary>
    public static int Length(int width, int height, int channels)
    {
        int total = 0;
        for (int level = 0; level < Levels(width, height); level++)
            total += Math.Max(1, width >> level) * Math.Max(1, height >> level) * channels;
        return total;
    }

    /// <param name="top">Level 0, <paramref name="channels"/> bytes a pixel, rows top to bottom.</param>
    public static byte[] Build(ReadOnlySpan<byte> top, int width, int height, int channels)
    {
        var chain = new byte[Length(width, height, channels)];
        top[..(width * height * channels)].CopyTo(chain);
        int from = 0, to = width * height * channels;
        for (int level = 1, w = width, h = height; level < Levels(width, height); level++)
        {
            int nw = Math.Max(1, w >> 1), nh = Math.Max(1, h >> 1);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = from + (y0 * w + x0) * channels, b = from + (y0 * w + x1) * channels;
                    int c = from + (y1 * w + x0) * channels, d = from + (y1 * w + x1) * channels;
                    int o = to + (y * nw + x) * channels;
                    for (int k = 0; k < channels; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            from = to;
            to += nw * nh * channels;
            w = nw;
            h = nh;
        }
        return chain;
    }
}
