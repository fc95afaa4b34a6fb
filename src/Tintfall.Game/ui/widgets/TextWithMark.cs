using Tintfall.Engine;

namespace Tintfall;

/// <summary>A text drawn twice (a shadow or outline under it, say), always kept the same.</summary>
public sealed class TextWithMark : Component
{
    internal Label? _text;
    internal Label? _mark;

    public string Text
    {
        get => _text?.Text ?? "";
        set => SetText(value);
    }

    public void SetText(string text)
    {
        if (_text is not null) _text.Text = text;
        if (_mark is not null) _mark.Text = text;
    }
}
