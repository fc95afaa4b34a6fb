using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// The game's icon, drawn in code from its own look: a ball over a red cube on the night-blue backdrop. Plain RGBA
/// pixels, smoothed by sampling each pixel 4 × 4 times, so it needs no window, no file and no GPU.
/// </summary>
public static class WindowIcon
{
    public const int Size = 256;
    private const int Samples = 4;

    private static readonly Vector4 BackTop = Rgb(0x2b, 0x35, 0x74);
    private static readonly Vector4 BackBottom = Rgb(0x14, 0x18, 0x36);
    private static readonly Vector4 Front = Rgb(0xe8, 0x30, 0x48);
    private static readonly Vector4 Top = Rgb(0xff, 0x6e, 0x7e);
    private static readonly Vector4 Side = Rgb(0xa8, 0x1c, 0x33);
    private static readonly Vector4 Ball = Rgb(0x3f, 0x86, 0xff);
    private static readonly Vector4 BallShade = Rgb(0x23, 0x4f, 0xc8);
    private static readonly Vector4 Shine = new(1, 1, 1, 0.75f);
    private static readonly Vector4 Shadow = new(0.1f, 0.02f, 0.08f, 0.2f);

    // On a 256 grid, y down: the cube's front face, its top and its right side, and the ball above it.
    private static readonly Vector2[] FrontFace = [new(58, 138), new(170, 138), new(170, 232), new(58, 232)];
    private static readonly Vector2[] TopFace = [new(58, 138), new(86, 112), new(198, 112), new(170, 138)];
    private static readonly Vector2[] SideFace = [new(170, 138), new(198, 112), new(198, 206), new(170, 232)];
    private static readonly Vector2 BallCentre = new(128, 66);
    private const float BallRadius = 42;

    /// <summary>The icon's pixels, RGBA, row by row from the top.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var pixels = new byte[size * size * 4];
        float scale = Size / (float)size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) * scale, (y + (sy + 0.5f) / Samples) * scale);
                        var c = ColourAt(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= Samples * Samples;
                int i = (y * size + x) * 4;
                float a = sum.W;
                pixels[i] = ToByte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        return pixels;
    }

    /// <summary>The size of the icon the window is given.</summary>
    public const int WindowSize = 64;

    /// <summary>Sets the open window's icon from <see cref="Pixels"/> painted at <see cref="WindowSize"/>.</summary>
    public static unsafe void SetOnWindow(byte[] pixels)
    {
        fixed (byte* data = pixels) Raylib.SetWindowIcon(AsImage(data, WindowSize));
    }

    /// <summary>Writes the icon as a PNG; false if it could not be written.</summary>
    public static unsafe bool Export(string path, int size = Size)
    {
        var pixels = Pixels(size);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        fixed (byte* data = pixels) return Raylib.ExportImage(AsImage(data, size), path);
    }

    private static unsafe Image AsImage(byte* data, int size) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static Vector4 ColourAt(Vector2 p)
    {
        // A rounded square that fills the icon.
        if (!InRoundedSquare(p, 8, Size - 8, 52)) return Vector4.Zero;
        var colour = Vector4.Lerp(BackTop, BackBottom, p.Y / Size);
        if (Inside(SideFace, p)) colour = Side;
        if (Inside(FrontFace, p)) colour = Vector4.Lerp(Front, (Front * 0.86f) with { W = 1 }, (p.Y - 138) / 94);
        if (Inside(TopFace, p))
        {
            colour = Top;
            // The ball's soft shadow on the top face.
            var d = (p - new Vector2(128, 125)) / new Vector2(32, 7);
            if (d.LengthSquared() < 1) colour = Over(colour, Shadow);
        }
        float r = Vector2.Distance(p, BallCentre);
        if (r < BallRadius)
        {
            // Lit from the upper left: darker towards the lower right edge.
            float shade = Math.Clamp(Vector2.Dot(p - BallCentre, Vector2.Normalize(new Vector2(1, 1))) / BallRadius, 0, 1);
            colour = Vector4.Lerp(Ball, BallShade, shade * shade);
            if (Vector2.Distance(p, BallCentre + new Vector2(-14, -15)) < 11) colour = Over(colour, Shine);
        }
        return colour;
    }

    private static bool InRoundedSquare(Vector2 p, float min, float max, float radius)
    {
        var inner = Vector2.Clamp(p, new Vector2(min + radius), new Vector2(max - radius));
        return p.X >= min && p.X <= max && p.Y >= min && p.Y <= max && Vector2.Distance(p, inner) <= radius;
    }

    /// <summary>Whether p lies inside a convex polygon given in either winding.</summary>
    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            int s = Math.Sign(cross);
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    private static Vector4 Over(Vector4 under, Vector4 over) => Vector4.Lerp(under, over with { W = 1 }, over.W) with { W = 1 };

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
