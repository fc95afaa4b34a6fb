using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>
/// Measures with the font and spacing the interface is drawn with. The question does not say whether the text is
/// bold, so the answer is for the wider bold face: every run then fits its slot, and a regular run, a little
/// narrower, is placed inside the slot by the label's alignment.
/// </summary>
public sealed class RaylibTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize) => fonts.MeasureWidth(text, fontSize, bold: true);
}
