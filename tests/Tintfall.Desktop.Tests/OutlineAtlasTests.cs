using Raylib_cs;

namespace Tintfall.Desktop.Tests;

/// <summary>
/// The glyphs as distances, which a label's outline is drawn from: exact distances at half the font atlas's
/// resolution, each glyph in a cell of its own with room for the widest outline, and texels counted as the glyph
/// where the font's texels under them are at least half covered.
/// </summary>
public sealed class OutlineAtlasTests
{
    [Fact]
    public void The_distance_transform_is_exact_against_a_brute_force_search()
    {
        const int w = 23, h = 17;
        var random = new Random(11);
        var inside = new bool[w * h];
        for (int i = 0; i < inside.Length; i++) inside[i] = random.NextDouble() < 0.06;
        var grid = inside.Select(v => v ? 0.0 : 1e20).ToArray();
        OutlineAtlas.SquaredDistances(grid, w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            double best = 1e20;
            for (int j = 0; j < inside.Length; j++)
                if (inside[j]) best = Math.Min(best, Math.Pow(j % w - x, 2) + Math.Pow(j / w - y, 2));
            Assert.Equal(best, grid[y * w + x], 6);
        }
    }

    /// <summary>A grey-and-alpha atlas 40 x 20: a covered 6 x 6 square, and a glyph whose only texels are a third covered.</summary>
    private static (byte[] Atlas, Rectangle[] Recs) TwoGlyphs()
    {
        const int width = 40;
        var atlas = new byte[width * 20 * 2];
        void Cover(int x, int y, byte alpha) { atlas[(y * width + x) * 2] = 255; atlas[(y * width + x) * 2 + 1] = alpha; }
        for (int y = 2; y < 8; y++)
        for (int x = 2; x < 8; x++) Cover(x, y, 255);
        for (int x = 20; x < 24; x++) Cover(x, 5, 90);
        return (atlas, [new Rectangle(2, 2, 6, 6), new Rectangle(20, 4, 4, 3)]);
    }

    [Fact]
    public void Texels_hold_their_distance_in_font_texels_from_the_glyph_edge_out_to_the_spread()
    {
        var (atlas, recs) = TwoGlyphs();
        var outline = OutlineAtlas.Build(atlas, 40, recs);
        // The 6 x 6 square is 3 x 3 texels here, two font texels each way to one.
        var square = outline.Glyphs[0];
        Assert.Equal(3f, square.Width);
        Assert.Equal(3f, square.Height);
        byte At(int dx, int dy) => outline.Pixels[((int)square.Y + dy) * outline.Width + (int)square.X + dx];

        Assert.Equal(255, At(0, 0));
        Assert.Equal(255, At(2, 2));
        // Four texels right of the square's last column: its edge is half a texel past that column's middle,
        // and each texel is two of the font's.
        Assert.Equal(7f, OutlineAtlas.Distance(At(2 + 4, 1)), 1);
        // Diagonally off the corner, 3 across and 4 down: 5 between middles.
        Assert.Equal(9f, OutlineAtlas.Distance(At(2 + 3, 2 + 4)), 1);
        Assert.Equal(11f, OutlineAtlas.Distance(At(-6, 1)), 1);
    }

    [Fact]
    public void Every_glyph_has_its_own_cell_with_the_spread_around_it_and_faint_texels_are_not_the_glyph()
    {
        var (atlas, recs) = TwoGlyphs();
        var outline = OutlineAtlas.Build(atlas, 40, recs);
        int s = OutlineAtlas.Spread / OutlineAtlas.Scale;
        var cells = outline.Glyphs.Select(g => new Rectangle(g.X - s, g.Y - s, g.Width + 2 * s, g.Height + 2 * s)).ToArray();
        foreach (var c in cells)
        {
            Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.Width <= outline.Width && c.Y + c.Height <= outline.Height);
        }
        bool overlap = cells[0].X < cells[1].X + cells[1].Width && cells[1].X < cells[0].X + cells[0].Width &&
                       cells[0].Y < cells[1].Y + cells[1].Height && cells[1].Y < cells[0].Y + cells[0].Height;
        Assert.False(overlap);

        // The second glyph's one row of texels, a third covered, averages to less than half: it has no body to outline.
        var faint = outline.Glyphs[1];
        for (int y = (int)faint.Y - s; y < faint.Y + faint.Height + s; y++)
        for (int x = (int)faint.X - s; x < faint.X + faint.Width + s; x++)
            Assert.Equal(0, outline.Pixels[y * outline.Width + x]);
    }
}
