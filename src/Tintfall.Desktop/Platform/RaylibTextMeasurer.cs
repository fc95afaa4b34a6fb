using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Measures with the font and spacing the interface is drawn with. The question does not say whether the text is
/// bold, so the answer is for the wider bold face: every run then fits its slot, and a regular run, a little
/// narrower, is placed inside the slot by the label's alignment.
/// </summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly Task<FontLibrary> _fonts;

    public RaylibTextMeasurer(FontLibrary fonts) : this(Task.FromResult(fonts)) { }

    /// <param name="fonts">The fonts while the window thread still uploads them: a measurement waits for them.</param>
    public RaylibTextMeasurer(Task<FontLibrary> fonts) => _fonts = fonts;

    public float MeasureWidth(string text, float fontSize) => _fonts.GetAwaiter().GetResult().MeasureWidth(text, fontSize, bold: true);
}
