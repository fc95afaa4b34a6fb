using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// A font's glyphs as distances, for drawing a label's outline in one pass: every texel holds how far it lies
/// from the glyph's edge, up to <see cref="Spread"/> of the font atlas's texels, so that one threshold gives the
/// glyph grown by any thickness within that reach. Distances vary smoothly, so the atlas is kept at a
/// <see cref="Scale"/>-th of the font atlas's resolution. Each glyph sits in a cell of its own with the spread's
/// room on every side, so no neighbour reaches into its outline. One byte a texel: 255 on and inside the glyph,
/// falling evenly to 0 at the spread. Made once per face on the CPU, on any thread.
/// </summary>
public sealed unsafe class OutlineAtlas
{
    /// <summary>How far out from a glyph's edge distances are kept, in texels of the font's atlas.</summary>
    public const int Spread = 16;

    /// <summary>Texels of the font's atlas, each way, to one texel of this one.</summary>
    public const int Scale = 2;

    /// <summary>The room round each glyph in this atlas's texels.</summary>
    private const int Room = Spread / Scale;

    /// <summary>Width of the atlas in texels; its rows of cells go down as far as they need.</summary>
    public const int RowWidth = 1024;

    private OutlineAtlas(int width, int height, byte[] pixels, Rectangle[] glyphs)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Glyphs = glyphs;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>One byte a texel, rows top to bottom.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Where each glyph itself lies in this atlas, in its texels (its cell without the room around it; the font
    /// atlas's rect divided by <see cref="Scale"/>), in the font's glyph order.
    /// </summary>
    public Rectangle[] Glyphs { get; }

    /// <summary>The distance in font texels a stored byte stands for: 0 on the glyph, <see cref="Spread"/> or more far off.</summary>
    public static float Distance(byte value) => (1f - value / 255f) * Spread;

    /// <param name="atlas">The font's atlas: gray and alpha bytes a texel, the alpha being the glyph's coverage.</param>
    /// <param name="recs">Where each glyph lies in <paramref name="atlas"/>.</param>
    public static OutlineAtlas Build(ReadOnlySpan<byte> atlas, int atlasWidth, ReadOnlySpan<Rectangle> recs)
    {
        // Cells in rows, tallest first, so that each row wastes little height.
        var order = new int[recs.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        var heights = new float[recs.Length];
        for (int i = 0; i < recs.Length; i++) heights[i] = recs[i].Height;
        Array.Sort(heights, order);
        Array.Reverse(order);

        var cells = new (int X, int Y)[recs.Length];
        int x = 0, y = 0, rowHeight = 0;
        foreach (int i in order)
        {
            var (w, h) = CellSize(recs[i]);
            if (x + w > RowWidth && x > 0)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            cells[i] = (x, y);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = Math.Max(1, y + rowHeight);
        var pixels = new byte[RowWidth * height];
        var glyphs = new Rectangle[recs.Length];
        int largest = 0, longest = 0;
        for (int i = 0; i < recs.Length; i++)
        {
            var (w, h) = CellSize(recs[i]);
            largest = Math.Max(largest, w * h);
            longest = Math.Max(longest, Math.Max(w, h));
            glyphs[i] = new Rectangle(cells[i].X + Room, cells[i].Y + Room, (int)recs[i].Width / (float)Scale, (int)recs[i].Height / (float)Scale);
        }
        // A few threads share the glyphs, each with its own working rows, reading the caller's atlas in place.
        var sources = recs.ToArray();
        fixed (byte* source = atlas)
        {
            var from = (IntPtr)source;
            int length = atlas.Length;
            Parallel.For(0, sources.Length, () => new Workspace(largest, longest), (i, _, work) =>
            {
                FillCell(new ReadOnlySpan<byte>((byte*)from, length), atlasWidth, sources[i], pixels, cells[i].X, cells[i].Y, work);
                return work;
            }, static _ => { });
        }
        return new OutlineAtlas(RowWidth, height, pixels, glyphs);
    }

    private static (int Width, int Height) CellSize(Rectangle rec) =>
        (((int)rec.Width + Scale - 1) / Scale + 2 * Room, ((int)rec.Height + Scale - 1) / Scale + 2 * Room);

    /// <summary>One thread's working rows: the cell's squared distances and the envelope's arrays.</summary>
    private sealed class Workspace(int texels, int side)
    {
        public readonly double[] Squared = new double[texels];
        public readonly double[] Line = new double[side];
        public readonly double[] Result = new double[side];
        public readonly int[] Apex = new int[side];
        public readonly double[] Bound = new double[side + 1];
    }

    /// <summary>The glyph's distances into its cell: texels whose font texels are at least half covered count as the glyph.</summary>
    private static void FillCell(ReadOnlySpan<byte> atlas, int atlasWidth, Rectangle rec, byte[] pixels, int cellX, int cellY, Workspace work)
    {
        var (w, h) = CellSize(rec);
        var squared = work.Squared;
        int gx = (int)rec.X, gy = (int)rec.Y, gw = (int)rec.Width, gh = (int)rec.Height;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // The mean coverage of the font texels under this one; those past the glyph's rect count as empty.
            int sum = 0;
            for (int sy = 0; sy < Scale; sy++)
            for (int sx = 0; sx < Scale; sx++)
            {
                int ax = (x - Room) * Scale + sx, ay = (y - Room) * Scale + sy;
                if (ax >= 0 && ay >= 0 && ax < gw && ay < gh) sum += atlas[((gy + ay) * atlasWidth + gx + ax) * 2 + 1];
            }
            squared[y * w + x] = sum >= 128 * Scale * Scale ? 0.0 : Far;
        }
        SquaredDistances(squared, w, h, work);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // From the middle of the nearest glyph texel to the glyph's edge is half a texel.
            float d = MathF.Max(0f, (float)Math.Sqrt(squared[y * w + x]) - 0.5f) * Scale;
            pixels[(cellY + y) * RowWidth + cellX + x] = (byte)MathF.Round(Math.Clamp(1f - d / Spread, 0f, 1f) * 255f);
        }
    }

    private const double Far = 1e20;

    /// <summary>
    /// Turns 0 (glyph) / <see cref="Far"/> (not) into the squared distance to the nearest glyph texel, exactly: the
    /// lower envelope of parabolas along each column, then along each row.
    /// </summary>
    internal static void SquaredDistances(double[] grid, int width, int height) =>
        SquaredDistances(grid, width, height, new Workspace(0, Math.Max(width, height)));

    private static void SquaredDistances(double[] grid, int width, int height, Workspace work)
    {
        var (line, result, apex, bound) = (work.Line, work.Result, work.Apex, work.Bound);
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) line[y] = grid[y * width + x];
            Envelope(line, result, apex, bound, height);
            for (int y = 0; y < height; y++) grid[y * width + x] = result[y];
        }
        for (int y = 0; y < height; y++)
        {
            Array.Copy(grid, y * width, line, 0, width);
            Envelope(line, result, apex, bound, width);
            Array.Copy(result, 0, grid, y * width, width);
        }
    }

    /// <summary>result[q] = min over p of (q − p)² + f[p], for the first <paramref name="n"/> entries.</summary>
    private static void Envelope(double[] f, double[] result, int[] apex, double[] bound, int n)
    {
        int k = 0;
        apex[0] = 0;
        bound[0] = double.NegativeInfinity;
        bound[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = Meet(f, q, apex[k]);
            while (s <= bound[k])
            {
                k--;
                s = Meet(f, q, apex[k]);
            }
            k++;
            apex[k] = q;
            bound[k] = s;
            bound[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (bound[k + 1] < q) k++;
            int p = apex[k];
            result[q] = (double)(q - p) * (q - p) + f[p];
        }
    }

    /// <summary>Where the parabolas rooted at <paramref name="q"/> and <paramref name="p"/> cross.</summary>
    private static double Meet(double[] f, int q, int p) => (f[q] + (double)q * q - (f[p] + (double)p * p)) / (2.0 * (q - p));
}

/// <summary>An <see cref="OutlineAtlas"/> on the GPU: its texture and where each glyph lies in it.</summary>
public sealed record OutlineFace(Texture2D Texture, Rectangle[] Glyphs);
