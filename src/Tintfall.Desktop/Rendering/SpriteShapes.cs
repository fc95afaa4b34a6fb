using Tintfall.Engine;
using System.Numerics;

namespace Tintfall.Desktop;

/// <summary>
/// The pictures sprites and flat particles are drawn with, painted in code at start-up (RGBA bytes, y down).
/// Shapes meant to be tinted are white with soft, supersampled edges; the coin carries its own colours.
/// </summary>
public static class SpriteShapes
{
    public const int Size = 128;
    private const int Samples = 4;

    /// <summary>Every picture the sprite textures are made from, painted once, each followed by its mipmap levels.</summary>
    public sealed record Pictures(byte[] Circle, byte[] Ring, byte[] Star, byte[] Coin, byte[] Glow, byte[] Square, byte[] SoftDisc,
        IReadOnlyList<(string Name, byte[] Pixels)> Marks);

    /// <summary>
    /// Paints every picture, side by side on the thread pool: pure arithmetic on bytes, so it can run while the
    /// window opens and the fonts are rasterised.
    /// </summary>
    private static byte[] Levels(byte[] pixels, int size = Size) => MipChain.Build(pixels, size, size, 4);

    public static Pictures PaintAll()
    {
        var circle = Task.Run(Circle);
        var ring = Task.Run(Ring);
        var star = Task.Run(Star);
        var coin = Task.Run(Coin);
        var marks = Task.Run(() => Marks().Select(m => (m.Name, Levels(m.Pixels, MarkSize))).ToList());
        return new Pictures(Levels(circle.Result), Levels(ring.Result), Levels(star.Result), Levels(coin.Result), Levels(Glow()),
            Levels(Square()), Levels(SoftDisc()), marks.Result);
    }

    public static byte[] Circle() => Paint(static p => p.Length() <= 0.47f);

    public static byte[] Ring() => Paint(static p => p.Length() is <= 0.47f and >= 0.34f);

    public static byte[] Star()
    {
        var corners = StarCorners(0.48f, 0.2f);
        return Paint(p => InsideStar(p, corners));
    }

    public static byte[] Square() => Paint(static p => MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f);

    /// <summary>Pictures of the colour marks are smaller: they are drawn a few dozen pixels wide at most.</summary>
    public const int MarkSize = 64;

    /// <summary>The colour marks, one shape per palette colour, by sprite name.</summary>
    public static IEnumerable<(string Name, byte[] Pixels)> Marks()
    {
        yield return (SpriteNames.MarkCircle, Mark(static p => p.Length() <= 0.34f));
        yield return (SpriteNames.MarkTriangle, Mark(static p => InsideTriangle(p, 0.4f)));
        yield return (SpriteNames.MarkSquare, Mark(static p => MathF.Abs(p.X) <= 0.28f && MathF.Abs(p.Y) <= 0.28f));
        var star = StarCorners(0.42f, 0.18f);
        yield return (SpriteNames.MarkStar, Mark(p => InsideStar(p, star)));
        yield return (SpriteNames.MarkDiamond, Mark(static p => MathF.Abs(p.X) + MathF.Abs(p.Y) <= 0.39f));
        yield return (SpriteNames.MarkCross, Mark(static p => (MathF.Abs(p.X) <= 0.11f && MathF.Abs(p.Y) <= 0.37f) || (MathF.Abs(p.Y) <= 0.11f && MathF.Abs(p.X) <= 0.37f)));
        yield return (SpriteNames.MarkHexagon, Mark(static p => InsideHexagon(p, 0.37f)));
        yield return (SpriteNames.MarkHeart, Mark(static p => InsideHeart(p)));
        yield return (SpriteNames.MarkBar, Mark(static p => MathF.Abs(p.X) <= 0.38f && MathF.Abs(p.Y) <= 0.11f));
    }

    /// <summary>
    /// A white symbol with a dark rim around it, so it reads on the lightest tone (yellow) as on the darkest.
    /// </summary>
    private static byte[] Mark(Func<Vector2, bool> inside)
    {
        const int size = MarkSize;
        const float rim = 0.055f;
        var pixels = new byte[size * size * 4];
        Span<Vector2> around = stackalloc Vector2[8];
        for (int i = 0; i < 8; i++) around[i] = new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4)) * rim;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int fill = 0, edge = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                var p = new Vector2((x + (sx + 0.5f) / Samples) / size - 0.5f, 0.5f - (y + (sy + 0.5f) / Samples) / size);
                if (inside(p))
                {
                    fill++;
                    continue;
                }
                foreach (var d in around)
                {
                    if (!inside(p + d)) continue;
                    edge++;
                    break;
                }
            }
            float f = fill / (float)(Samples * Samples), e = edge / (float)(Samples * Samples);
            float alpha = f + e * 0.6f;
            float white = alpha > 0 ? f / alpha : 0;
            byte shade(float dark) => (byte)MathF.Round((dark + (1 - dark) * white) * 255);
            int at = (y * size + x) * 4;
            pixels[at] = shade(0.08f);
            pixels[at + 1] = shade(0.08f);
            pixels[at + 2] = shade(0.14f);
            pixels[at + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255);
        }
        return pixels;
    }

    private static bool InsideTriangle(Vector2 p, float r)
    {
        // Pointing up, centred on its middle: the three edges' inner sides.
        var y = p.Y + r * 0.12f;
        return y >= -r * 0.5f && MathF.Abs(p.X) * 1.7320508f <= r - y;
    }

    private static bool InsideHexagon(Vector2 p, float r)
    {
        float x = MathF.Abs(p.X), y = MathF.Abs(p.Y);
        return y <= r * 0.8660254f && x * 0.8660254f + y * 0.5f <= r * 0.8660254f;
    }

    private static bool InsideHeart(Vector2 p)
    {
        // (x² + y² − 1)³ ≤ x² y³, scaled to the square and lifted to sit in its middle.
        float x = p.X / 0.3f, y = (p.Y + 0.03f) / 0.3f;
        float a = x * x + y * y - 1;
        return a * a * a - x * x * y * y * y <= 0;
    }

    /// <summary>A disc with a solid middle and a soft rim: the cross-section of trails.</summary>
    public static byte[] SoftDisc()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float r = ToUnit(x + 0.5f, y + 0.5f).Length();
            float t = Math.Clamp((r - 0.22f) / (0.47f - 0.22f), 0f, 1f);
            Set(pixels, x, y, 255, 255, 255, 1f - t * t * (3 - 2 * t));
        }
        return pixels;
    }

    /// <summary>A soft round glow for sparks, flares and halos: bright centre fading to nothing.</summary>
    public static byte[] Glow()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = ToUnit(x + 0.5f, y + 0.5f);
            float r = Math.Clamp(p.Length() / 0.5f, 0f, 1f);
            float a = (1 - r) * (1 - r);
            Set(pixels, x, y, 255, 255, 255, a);
        }
        return pixels;
    }

    /// <summary>A gold coin: dark rim, bright face, an embossed inner ring and a sheen across the top left.</summary>
    public static byte[] Coin()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float coverage = 0;
            Vector3 color = default;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                var p = ToUnit(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                float r = p.Length();
                if (r > 0.47f) continue;
                coverage++;
                Vector3 c;
                if (r > 0.40f) c = new Vector3(0.80f, 0.50f, 0.08f);
                else if (r is > 0.29f and < 0.33f) c = new Vector3(0.88f, 0.62f, 0.12f);
                else c = new Vector3(1.00f, 0.80f, 0.22f);
                float sheen = MathF.Max(0, 1 - MathF.Abs(p.X + p.Y + 0.18f) / 0.07f);
                c = Vector3.Lerp(c, new Vector3(1f, 0.97f, 0.8f), sheen * 0.7f * (r < 0.40f ? 1 : 0));
                color += c;
            }
            float a = coverage / (Samples * Samples);
            var rgb = coverage > 0 ? color / coverage : new Vector3(0.80f, 0.50f, 0.08f);
            Set(pixels, x, y, (byte)(rgb.X * 255), (byte)(rgb.Y * 255), (byte)(rgb.Z * 255), a);
        }
        return pixels;
    }

    private static byte[] Paint(Func<Vector2, bool> inside)
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            int hits = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
                if (inside(ToUnit(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples))) hits++;
            Set(pixels, x, y, 255, 255, 255, hits / (float)(Samples * Samples));
        }
        return pixels;
    }

    /// <summary>Pixel position to a centred unit square, y up, so (0, 0.5) is the top middle.</summary>
    private static Vector2 ToUnit(float px, float py) => new(px / Size - 0.5f, 0.5f - py / Size);

    private static void Set(byte[] pixels, int x, int y, byte r, byte g, byte b, float alpha)
    {
        int i = (y * Size + x) * 4;
        pixels[i] = r;
        pixels[i + 1] = g;
        pixels[i + 2] = b;
        pixels[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255);
    }

    /// <summary>The star's ten corners, outer and inner by turns, starting straight up.</summary>
    private static Vector2[] StarCorners(float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        return points;
    }

    private static bool InsideStar(Vector2 p, Vector2[] points)
    {
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
