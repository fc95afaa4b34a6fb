/*
 * Turns a string with optional style tags into positioned text runs inside a box. Reading Layout
 * compares the current settings with those of the last build and, on a difference, runs Build,
 * which calls LayOut once or, when shrinking to fit, several times. LayOut cuts the parsed spans
 * into pieces, CommitWord and EndLine gather them into lines, and Place gives the lines
 * coordinates, y up. These steps share scratch lists and running widths held in fields, so they
 * depend on that order. The visible-character limit is applied last and separately, so a
 * typewriter effect does not lay the text out again.
 */
using System.Numerics;

namespace Tintfall.Engine;

/// <summary>
/// Text in a rect, with optional rich-text tags (see <see cref="RichText"/>), alignment, word wrap,
/// shrink-to-fit and a typewriter limit. The layout is rebuilt only when the text or its box changes.
/// </summary>
public sealed class Label : Graphic
{
    /// <summary>Share of a glyph box above the baseline; lines of mixed sizes share one baseline.</summary>
    public const float Ascent = 0.8f;

    private string _text = "";
    private readonly LabelLayout _layout = new();
    private readonly RichTextParser _parser = new();
    private readonly List<TextSpan> _spans = new();
    private readonly List<Piece> _pieces = new();
    private readonly List<Piece> _word = new();
    private readonly List<Piece> _spaces = new();
    private readonly List<PendingLine> _lines = new();
    /// <summary>
    /// Parallel to _spans: entry s counts the characters in the spans before span s, so that Place
    /// can number the characters of a run.
    /// </summary>
    private readonly List<int> _spanCharOffsets = new();

    // What the cached layout was built from.
    private bool _layoutValid;
    /// <summary>
    /// Compared by reference, which is enough because strings are immutable; assigning an equal but
    /// separate string only costs a rebuild.
    /// </summary>
    private string? _kText;
    private float _kSize, _kW, _kH, _kSpacing, _kMin;
    private bool _kBold, _kRich, _kWrap, _kAuto;
    private TextAlign _kAlign;
    private ITextMeasurer? _kMeasurer;
    private int _kVisible = int.MinValue;

    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 48f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits the rect.</summary>
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 18f;

    /// <summary>Line height as a multiple of the largest size on the line.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>How many characters show (tags and line breaks do not count); -1 shows all.</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>
    /// Outline and shadow settings are left out of the cache check, as nothing in the layout is
    /// computed from them.
    /// </summary>
    public Color? OutlineColor { get; set; }
    /// <summary>Outline thickness in reference units.</summary>
    public float OutlineWidth { get; set; } = 3f;
    public Color? ShadowColor { get; set; }
    /// <summary>Shadow offset in reference units, y up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(3, -3);

    /// <summary>The text laid out in the current rect; cached between changes.</summary>
    public LabelLayout Layout
    {
        // Hands out the same instance each time and refills it in place, so a caller cannot keep
        // it as a snapshot.
        get
        {
            UpdateLayout();
            return _layout;
        }
    }

    private void UpdateLayout()
    {
        // Without a scene object there is no platform measurer or rect to ask; the zero box used
        // then also turns wrapping and shrinking off.
        var measurer = SceneObject is not null ? Scene.Host.Platform.Text : FallbackMeasurer;
        var size = SceneObject is not null ? RectTransform.Size : Vector2.Zero;
        if (!_layoutValid || !ReferenceEquals(_kText, _text) || _kSize != FontSize || _kW != size.X || _kH != size.Y
            || _kSpacing != LineSpacing || _kMin != MinFontSize || _kBold != Bold || _kRich != RichText || _kWrap != WordWrap
            || _kAuto != AutoSize || _kAlign != Alignment || !ReferenceEquals(_kMeasurer, measurer))
        {
            _kText = _text; _kSize = FontSize; _kW = size.X; _kH = size.Y; _kSpacing = LineSpacing; _kMin = MinFontSize;
            _kBold = Bold; _kRich = RichText; _kWrap = WordWrap; _kAuto = AutoSize; _kAlign = Alignment; _kMeasurer = measurer;
            Build(measurer, size);
            _layoutValid = true;
            // Building leaves all runs fully visible, so the remembered limit is forgotten to make
            // the step below apply it again even if it has not changed.
            _kVisible = int.MinValue;
        }
        if (_kVisible != MaxVisibleCharacters)
        {
            _kVisible = MaxVisibleCharacters;
            ApplyVisibleLimit();
        }
    }

    private static readonly ITextMeasurer FallbackMeasurer = new ApproximateTextMeasurer();

    private void Build(ITextMeasurer measurer, Vector2 box)
    {
        var size = System.Math.Max(0f, FontSize);
        if (AutoSize && box.X > 0 && box.Y > 0)
        {
            LayOut(measurer, box, size);
            if (!Fits(box))
            {
                // Binary search in which hi is a size known not to fit. With sizes 18 to 48 the
                // first try is 33, and six halvings bring the gap from 30 to about 0.47, below the
                // 0.5 stop. A minimum above the font size is capped to it, which leaves nothing to
                // search.
                float lo = System.Math.Min(System.Math.Max(0f, MinFontSize), size), hi = size;
                for (int i = 0; i < 10 && hi - lo > 0.5f; i++)
                {
                    var mid = (lo + hi) / 2;
                    LayOut(measurer, box, mid);
                    if (Fits(box)) lo = mid; else hi = mid;
                }
                // The last try may have been a size that did not fit, and _layout holds whatever
                // was laid out last. If even the minimum is too big, the text stays at the minimum
                // and overflows.
                LayOut(measurer, box, lo);
            }
        }
        else LayOut(measurer, box, size);
    }

    /// <summary>
    /// The slack absorbs float rounding and equals the one in CommitWord, so a line accepted there
    /// is not rejected here.
    /// </summary>
    private bool Fits(Vector2 box) => _layout.Width <= box.X + 0.01f && _layout.Height <= box.Y + 0.01f;

    /// <summary>
    /// A stretch of only spaces or only other characters within one span; Start indexes _text. A
    /// word that crosses spans is made of several pieces.
    /// </summary>
    private struct Piece
    {
        public int Span;
        public int Start;
        public int Length;
        public float Width;
        public float Size;
    }

    private struct PendingLine
    {
        public int FirstPiece;
        public int PieceCount;
        public float Width;
        public float MaxSize;
    }

    /// <summary>
    /// _lineWidth covers only what is committed to the line; the spaces and word still waiting are
    /// measured apart until CommitWord decides where they go.
    /// </summary>
    private float _lineWidth, _lineMax, _wordWidth, _spacesWidth, _maxWidth;
    private int _lineFirst;
    private bool _lineHasContent;

    private void LayOut(ITextMeasurer measurer, Vector2 box, float baseSize)
    {
        _layout.Clear();
        _layout.FontSize = baseSize;
        _parser.Parse(_text, baseSize, Bold, RichText, _spans);
        _pieces.Clear(); _word.Clear(); _spaces.Clear(); _lines.Clear(); _spanCharOffsets.Clear();
        _lineWidth = _lineMax = _wordWidth = _spacesWidth = 0;
        _lineFirst = 0;
        _lineHasContent = false;
        // An infinite limit means the wrap test in CommitWord cannot succeed.
        _maxWidth = WordWrap && box.X > 0 ? box.X : float.PositiveInfinity;

        int chars = 0;
        float lastSize = baseSize;
        for (int s = 0; s < _spans.Count; s++)
        {
            var span = _spans[s];
            // Line breaks add nothing to the count: "ab", a break and "cd" get the offsets 0, 2
            // and 2.
            _spanCharOffsets.Add(chars);
            lastSize = span.Size;
            if (span.LineBreak)
            {
                // The waiting word must be placed before the line closes. Spaces still waiting
                // after it are dropped, so they do not shift centred or right-aligned text.
                CommitWord();
                _spaces.Clear();
                _spacesWidth = 0;
                EndLine(span.Size);
                continue;
            }
            chars += span.Length;
            int end = span.Start + span.Length;
            int i = span.Start;
            while (i < end)
            {
                bool space = IsSpace(_text[i]);
                int j = i + 1;
                while (j < end && IsSpace(_text[j]) == space) j++;
                var piece = new Piece { Span = s, Start = i, Length = j - i, Size = span.Size, Width = measurer.MeasureWidth(_text.Substring(i, j - i), span.Size) };
                if (space)
                {
                    CommitWord();
                    _spaces.Add(piece);
                    _spacesWidth += piece.Width;
                }
                else
                {
                    _word.Add(piece);
                    _wordWidth += piece.Width;
                }
                i = j;
            }
        }
        // Closes the last line, which no break ends. Even empty text gets one line here, as high
        // as the base size asks for.
        CommitWord();
        EndLine(lastSize);
        _layout.CharacterCount = chars;
        Place(measurer, box);
    }

    private static bool IsSpace(char c) => c == ' ' || c == '\t';

    private void CommitWord()
    {
        if (_word.Count == 0) return;
        // With a limit of 100, a line of 60, spaces of 10 and a word of 40 make 110, so the word
        // wraps. The first word of a line is placed however wide it is, since words are not split.
        if (_lineHasContent && _lineWidth + _spacesWidth + _wordWidth > _maxWidth + 0.01f)
        {
            // The spaces before a wrapped word vanish into the line break.
            EndLine(_word[0].Size);
        }
        else
        {
            foreach (var p in _spaces) _pieces.Add(p);
            _lineWidth += _spacesWidth;
        }
        _spaces.Clear();
        _spacesWidth = 0;
        foreach (var p in _word)
        {
            _pieces.Add(p);
            if (p.Size > _lineMax) _lineMax = p.Size;
        }
        _lineWidth += _wordWidth;
        _lineHasContent = true;
        _word.Clear();
        _wordWidth = 0;
    }

    private void EndLine(float fallbackSize)
    {
        // Leading spaces of a paragraph are kept; they count towards the line.
        if (!_lineHasContent && _spaces.Count > 0)
        {
            foreach (var p in _spaces) _pieces.Add(p);
            _lineWidth += _spacesWidth;
            _spaces.Clear();
            _spacesWidth = 0;
        }
        // Only words raise _lineMax, so an empty or all-space line takes its height from the
        // fallback size.
        _lines.Add(new PendingLine
        {
            FirstPiece = _lineFirst, PieceCount = _pieces.Count - _lineFirst, Width = _lineWidth,
            MaxSize = _lineMax > 0 ? _lineMax : fallbackSize,
        });
        _lineFirst = _pieces.Count;
        _lineWidth = 0;
        _lineMax = 0;
        _lineHasContent = false;
    }

    private void Place(ITextMeasurer measurer, Vector2 box)
    {
        float totalHeight = 0, widest = 0;
        foreach (var l in _lines)
        {
            totalHeight += l.MaxSize * LineSpacing;
            if (l.Width > widest) widest = l.Width;
        }
        // For a box 200 high and text 80 high, top is 200, 140 or 80 for top, middle or bottom.
        // Text taller than the box gives a negative remainder, so centred text overflows evenly on
        // both sides.
        var (hFactor, vFactor) = Factors(Alignment);
        // vFactor: 0 top, 0.5 middle, 1 bottom.
        float top = box.Y - (box.Y - totalHeight) * vFactor;

        for (int li = 0; li < _lines.Count; li++)
        {
            var l = _lines[li];
            float height = l.MaxSize * LineSpacing;
            float lineX = (box.X - l.Width) * hFactor;
            // Centres the largest glyph box in the line height. At size 48 and spacing 1.15 the
            // height is 55.2, so the baseline lies 3.6 + 38.4 = 42 below the top.
            float baseline = top - (height - l.MaxSize) / 2f - l.MaxSize * Ascent;
            int firstRun = _layout.RunCount;
            float x = lineX;
            int p = l.FirstPiece, pEnd = l.FirstPiece + l.PieceCount;
            while (p < pEnd)
            {
                var first = _pieces[p];
                int q = p + 1;
                float width = first.Width;
                int runEnd = first.Start + first.Length;
                // Joins neighbouring pieces of one span, so "big red" in one style becomes one
                // run, not three. The start check keeps the substring equal to the pieces summed
                // in width.
                while (q < pEnd && _pieces[q].Span == first.Span && _pieces[q].Start == runEnd)
                {
                    width += _pieces[q].Width;
                    runEnd = _pieces[q].Start + _pieces[q].Length;
                    q++;
                }
                var span = _spans[first.Span];
                var run = _layout.NextRun();
                run.Text = _text.Substring(first.Start, runEnd - first.Start);
                run.Size = span.Size;
                run.Color = span.Color;
                run.HasColor = span.HasColor;
                run.Bold = span.Bold;
                run.Width = width;
                run.X = x;
                // Y is the top of the run's own glyph box: on one baseline, size 24 starts 19.2
                // above it and size 48 starts 38.4.
                run.Y = baseline + span.Size * Ascent;
                run.Line = li;
                // Counted from the span, so spaces dropped at a wrap still use up numbers and the
                // typewriter limit counts them too.
                run.FirstCharacter = _spanCharOffsets[first.Span] + (first.Start - span.Start);
                run.VisibleLength = run.Text.Length;
                x += width;
                p = q;
            }
            _layout.LineList.Add(new LabelLine(firstRun, _layout.RunCount - firstRun, lineX, top, l.Width, height, baseline));
            top -= height;
        }
        _layout.Width = widest;
        _layout.Height = totalHeight;
        _layout.VisibleCharacterCount = _layout.CharacterCount;
    }

    private void ApplyVisibleLimit()
    {
        int limit = MaxVisibleCharacters < 0 ? int.MaxValue : MaxVisibleCharacters;
        for (int i = 0; i < _layout.RunCount; i++)
        {
            var run = _layout.RunPool[i];
            // With a limit of 5, a run of 4 characters starting at 3 shows 2, and one starting at
            // 8 has room -3, clamped to 0. Positions stay as they are, so the text does not move
            // while it is revealed.
            long room = (long)limit - run.FirstCharacter;
            run.VisibleLength = (int)System.Math.Clamp(room, 0, run.Text.Length);
        }
        _layout.VisibleCharacterCount = System.Math.Min(_layout.CharacterCount, limit);
    }

    /// <summary>
    /// Each factor is the share of the free space that goes to the left of a line or above the
    /// whole text.
    /// </summary>
    internal static (float h, float v) Factors(TextAlign a) => a switch
    {
        TextAlign.TopLeft => (0f, 0f),
        TextAlign.Top => (0.5f, 0f),
        TextAlign.TopRight => (1f, 0f),
        TextAlign.Left => (0f, 0.5f),
        TextAlign.Center => (0.5f, 0.5f),
        TextAlign.Right => (1f, 0.5f),
        TextAlign.BottomLeft => (0f, 1f),
        TextAlign.Bottom => (0.5f, 1f),
        TextAlign.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };
}
