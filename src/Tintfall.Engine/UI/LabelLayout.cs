namespace Tintfall.Engine;

/// <summary>
/// A stretch of one line in one style. Positions are reference units relative to the label rect's
/// bottom-left corner, y up: (<see cref="X"/>, <see cref="Y"/>) is the top-left of the run's glyph box.
/// </summary>
public sealed class LabelRun
{
    private string? _visibleText;
    private int _visibleTextLength = -1;

    public string Text { get; internal set; } = "";
    public float Size { get; internal set; }
    /// <summary>The tag colour; only meaningful when <see cref="HasColor"/>, otherwise the label's colour applies.</summary>
    public Color Color { get; internal set; } = Color.White;
    public bool HasColor { get; internal set; }
    public bool Bold { get; internal set; }
    public float X { get; internal set; }
    public float Y { get; internal set; }
    public float Width { get; internal set; }
    /// <summary>Index of the run's first character among all the label's characters (tags excluded).</summary>
    public int FirstCharacter { get; internal set; }
    /// <summary>How many of the run's characters the typewriter limit lets show.</summary>
    public int VisibleLength { get; internal set; }
    public int Line { get; internal set; }

    /// <summary>The visible part of <see cref="Text"/>; built only when the visible length changes.</summary>
    public string VisibleText
    {
        get
        {
            if (VisibleLength >= Text.Length) return Text;
            if (_visibleTextLength != VisibleLength || _visibleText is null)
            {
                _visibleText = VisibleLength <= 0 ? "" : Text[..VisibleLength];
                _visibleTextLength = VisibleLength;
            }
            return _visibleText;
        }
    }

    internal void Reset()
    {
        _visibleText = null;
        _visibleTextLength = -1;
    }
}

/// <summary>One laid-out line: its runs, and its box in the label's units (y up from the rect's bottom).</summary>
public readonly record struct LabelLine(int FirstRun, int RunCount, float X, float Top, float Width, float Height, float Baseline);

/// <summary>A label's text broken into lines of styled runs, placed inside the label's rect.</summary>
public sealed class LabelLayout
{
    internal readonly List<LabelRun> RunPool = new();
    internal readonly List<LabelLine> LineList = new();
    internal int RunCount;

    /// <summary>The runs in reading order (only the first <see cref="RunCount"/> of the pool are in use).</summary>
    public int Count => RunCount;
    public LabelRun this[int index] => index < RunCount ? RunPool[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public IReadOnlyList<LabelLine> Lines => LineList;

    /// <summary>Width of the widest line and height of all lines, in reference units.</summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }

    /// <summary>The font size used after auto-sizing.</summary>
    public float FontSize { get; internal set; }

    /// <summary>Characters in the text, tags and line breaks not counted.</summary>
    public int CharacterCount { get; internal set; }
    public int VisibleCharacterCount { get; internal set; }

    /// <summary>The whole text of one line, runs joined (allocates; for tests and tools).</summary>
    public string LineText(int line)
    {
        var l = LineList[line];
        var sb = new System.Text.StringBuilder();
        for (int i = l.FirstRun; i < l.FirstRun + l.RunCount; i++) sb.Append(RunPool[i].Text);
        return sb.ToString();
    }

    internal LabelRun NextRun()
    {
        if (RunCount == RunPool.Count) RunPool.Add(new LabelRun());
        var run = RunPool[RunCount++];
        run.Reset();
        return run;
    }

    internal void Clear()
    {
        RunCount = 0;
        LineList.Clear();
        Width = Height = 0;
        CharacterCount = VisibleCharacterCount = 0;
    }
}
