/*
 * Checks how a label's text turns into a layout of lines and styled runs: tags, line breaks,
 * wrapping, alignment, the visible character limit and automatic sizing. Tests create a label with
 * a fixed rect through NewLabel, set properties and read Layout again, which reflects the change.
 * Expected positions rest on the headless measurer's fixed character width.
 */
namespace Tintfall.Engine.Tests.UI;

public class LabelTests
{
    private static Label NewLabel(UiFixture ui, string text, float width = 800, float height = 400, float size = 48)
    {
        var label = Ui.Label(ui.Root, "Text", text, size);
        label.RectTransform.SetSize(width, height);
        return label;
    }

    /// <summary>
    /// Flattens the layout into tuples, so a whole list of runs can be compared in one assertion.
    /// </summary>
    private static List<(string text, float size, int line)> Runs(LabelLayout layout)
    {
        var runs = new List<(string, float, int)>();
        for (int i = 0; i < layout.Count; i++) runs.Add((layout[i].Text, layout[i].Size, layout[i].Line));
        return runs;
    }

    [Fact]
    public void Size_tags_and_line_breaks_become_lines_of_sized_runs()
    {
        using var ui = new UiFixture();
        var layout = NewLabel(ui, "<size=80>Level 3</size>\nCompleted").Layout;

        Assert.Equal(2, layout.Lines.Count);
        Assert.Equal(new[] { ("Level 3", 80f, 0), ("Completed", 48f, 1) }, Runs(layout));
        // "Level 3" has 7 characters and "Completed" 9; neither the tags nor the line break
        // counts.
        Assert.Equal(16, layout.CharacterCount);
        // The larger first line is taller and sits above the second.
        Assert.True(layout.Lines[0].Height > layout.Lines[1].Height);
        Assert.True(layout[0].Y > layout[1].Y);
    }

    [Fact]
    public void Colour_and_bold_tags_style_their_runs_and_unknown_tags_stay_text()
    {
        using var ui = new UiFixture();
        var layout = NewLabel(ui, "<color=#FF000080>red</color> <b>bold</b> <wave>x</wave> <size=big>y", width: 2000).Layout;

        var red = layout[0];
        Assert.Equal("red", red.Text);
        Assert.True(red.HasColor);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), red.Color);
        // The space between the two tagged words is a run of its own and does not inherit the red.
        Assert.False(layout[1].HasColor);
        Assert.Equal("bold", layout[2].Text);
        Assert.True(layout[2].Bold);
        // An unknown tag and a size that is not a number are kept as typed, and they join the
        // plain text around them in one run.
        Assert.Equal(" <wave>x</wave> <size=big>y", layout[3].Text);
    }

    [Fact]
    public void The_typewriter_limit_counts_characters_not_tags()
    {
        using var ui = new UiFixture();
        var label = NewLabel(ui, "<size=80>Level 3</size>\nCompleted");
        label.MaxVisibleCharacters = 10;
        var layout = label.Layout;

        Assert.Equal("Level 3", layout[0].VisibleText);
        // The first run uses up 7 of the 10 characters, which leaves 3 for the second.
        Assert.Equal("Com", layout[1].VisibleText);
        Assert.Equal(10, layout.VisibleCharacterCount);

        label.MaxVisibleCharacters = 0;
        Assert.Equal("", label.Layout[0].VisibleText);
        // A negative limit shows everything, unlike 0, which hides it all.
        label.MaxVisibleCharacters = -1;
        Assert.Equal("Completed", label.Layout[1].VisibleText);
    }

    [Fact]
    public void Words_wrap_at_the_rect_width_unless_wrapping_is_off()
    {
        // The headless measurer gives 0.55 × size per character: 22 units at size 40.
        using var ui = new UiFixture();
        var label = NewLabel(ui, "aaaa bbbb cccc", width: 300, size: 40);

        // "aaaa bbbb" takes 9 · 22 = 198 units, but with " cccc" it would be 14 · 22 = 308, over
        // the 300 allowed. The space at the break belongs to neither line.
        Assert.Equal(new[] { "aaaa bbbb", "cccc" }, new[] { label.Layout.LineText(0), label.Layout.LineText(1) });

        label.WordWrap = false;
        Assert.Single(label.Layout.Lines);
        Assert.Equal(308f, label.Layout.Width, 3);
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 0f, 400f)]
    [InlineData(TextAlign.Center, 345f, 223f)]
    [InlineData(TextAlign.BottomRight, 690f, 46f)]
    public void Alignment_places_the_text_block_inside_the_rect(TextAlign align, float x, float top)
    {
        // "Hello" at 40 is 110 wide and one 46-unit line (1.15 × 40); the rect is 800 × 400.
        using var ui = new UiFixture();
        var label = NewLabel(ui, "Hello", size: 40);
        label.Alignment = align;
        var line = label.Layout.Lines[0];

        Assert.Equal(x, line.X, 3);
        // Heights are measured up from the rect's bottom edge. Centred text therefore has its top
        // at (400 + 46) / 2 = 223 and its left edge at (800 - 110) / 2 = 345, while bottom-aligned
        // text has its top at 46.
        Assert.Equal(top, line.Top, 3);
        Assert.Equal(x, label.Layout[0].X, 3);
    }

    [Fact]
    public void Auto_size_shrinks_the_text_to_fit()
    {
        using var ui = new UiFixture();
        var label = NewLabel(ui, "A rather long title", width: 300, height: 60, size: 100);
        // Without this the text could break into lines instead of having to shrink to the width.
        label.WordWrap = false;
        label.AutoSize = true;

        var layout = label.Layout;
        // The 19 characters are 1045 units wide at size 100, so the width limits the size to about
        // 300 / (19 · 0.55) ≈ 28.7; the height alone would allow about 52.
        Assert.True(layout.FontSize < 100 && layout.FontSize >= label.MinFontSize);
        Assert.True(layout.Width <= 300.01f);
    }
}
