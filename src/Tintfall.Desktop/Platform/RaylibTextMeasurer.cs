using Tintfall.Engine;

namespace Tintfall.Desktop;

/// <summary>Measures with the same font and spacing the interface is drawn with, so layouts fit what is shown.</summary>
public sealed class RaylibTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize) => fonts.MeasureWidth(text, fontSize);
}
