using System.Buffers.Binary;
using Raylib_cs;

namespace Tintfall.Desktop.Tests;

/// <summary>A saved screenshot, decoded with raylib's image loader (no window needed) for reading pixels.</summary>
public sealed class PngPicture
{
    private readonly Raylib_cs.Color[] _pixels;

    private PngPicture(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixel at x right, y down from the top-left corner.</summary>
    public Raylib_cs.Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>Width and height as the PNG header states them.</summary>
    public static (int Width, int Height) HeaderSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 24, "the file is too short to be a PNG");
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Assert.Equal("IHDR"u8.ToArray(), bytes[12..16]);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    public static PngPicture Load(string path)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"raylib could not read {path}");
        try
        {
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            return new PngPicture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>How many different colours a coarse grid over the picture finds.</summary>
    public int DistinctColours(int step = 16)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < Height; y += step)
        for (int x = 0; x < Width; x += step)
        {
            var c = this[x, y];
            seen.Add((c.R, c.G, c.B));
        }
        return seen.Count;
    }

    /// <summary>Share of a coarse grid over the picture whose pixels satisfy the test.</summary>
    public float Share(Func<Raylib_cs.Color, bool> test, int step = 16)
    {
        int hits = 0, total = 0;
        for (int y = 0; y < Height; y += step)
        for (int x = 0; x < Width; x += step)
        {
            total++;
            if (test(this[x, y])) hits++;
        }
        return hits / (float)total;
    }

    /// <summary>A bright, strongly coloured pixel: a cube or gate rather than the dim sky or a grey panel.</summary>
    public static bool IsVivid(Raylib_cs.Color c)
    {
        int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
        return max > 115 && (max - min) / (float)max > 0.6f;
    }

    /// <summary>Share of the pixels in a square around (x, y) that satisfy the test.</summary>
    public float ShareAround(int x, int y, int radius, Func<Raylib_cs.Color, bool> test)
    {
        int hits = 0, total = 0;
        for (int dy = -radius; dy <= radius; dy++)
        for (int dx = -radius; dx <= radius; dx++)
        {
            int px = x + dx, py = y + dy;
            if (px < 0 || py < 0 || px >= Width || py >= Height) continue;
            total++;
            if (test(this[px, py])) hits++;
        }
        return total == 0 ? 0 : hits / (float)total;
    }
}
