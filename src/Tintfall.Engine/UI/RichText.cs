/*
 * Turns a label string into a flat list of spans in reading order, each pointing back into the
 * string by start and length, so no text is copied. Parse walks the characters once. At a line end
 * or an accepted tag, Flush emits the pending run in the style in force so far, and only then does
 * TryApplyTag change that style. Sizes and colours nest on stacks, bold by a counter. The parser
 * keeps its working state in fields reset by each Parse, so one instance can be reused but not for
 * two parses at once.
 */
using System.Globalization;

namespace Tintfall.Engine;

/// <summary>A piece of label text in one style, or a line break.</summary>
internal struct TextSpan
{
    /// <summary>
    /// Index into the source string with its tags counted, so it is not a visible-character index.
    /// </summary>
    public int Start;
    public int Length;
    public float Size;
    public Color Color;
    /// <summary>
    /// False when no colour tag was open; Color is then only a filler.
    /// </summary>
    public bool HasColor;
    public bool Bold;
    public bool LineBreak;
}

/// <summary>
/// Splits label text into styled spans. Understands &lt;size=N&gt; (also N% and ±N), &lt;color=#RRGGBB[AA]&gt;
/// (and a few colour names), &lt;b&gt;, &lt;br&gt;, their closing tags, and "\n". Italic, underline and strike
/// tags are accepted and ignored so they never show as text; anything else that looks like a tag is text.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>
    /// Used as a stack: the last entry is in force, and a closing tag uncovers the one before.
    /// </summary>
    private readonly List<float> _sizes = new();
    private readonly List<Color> _colors = new();

    private List<TextSpan> _into = null!;
    private float _baseSize;
    private bool _baseBold;
    private int _boldDepth;
    /// <summary>
    /// Index of the first character not yet emitted; text from here to the scan position shares one
    /// style.
    /// </summary>
    private int _runStart;

    public void Parse(string text, float baseSize, bool baseBold, bool rich, List<TextSpan> into)
    {
        into.Clear();
        _sizes.Clear();
        _colors.Clear();
        _into = into;
        _baseSize = baseSize;
        _baseBold = baseBold;
        _boldDepth = 0;
        _runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                Flush(i);
                into.Add(new TextSpan { Start = i, Length = 0, Size = CurrentSize, LineBreak = true });
                i++;
                _runStart = i;
                continue;
            }
            // A \r without a following \n is dropped and breaks nothing.
            if (ch == '\r')
            {
                // Windows line ends: the \n that follows does the break.
                Flush(i);
                i++;
                _runStart = i;
                continue;
            }
            // With rich off, tags stay as text, but line ends are still handled.
            if (rich && ch == '<')
            {
                var close = text.IndexOf('>', i + 1);
                // A rejected tag advances by one character only, so a later tag can still match:
                // in "a < b <b>x" the first '<' takes " b <b" as its tag and fails, then <b> is
                // found on its own.
                if (close > i && TryApplyTag(text.AsSpan(i + 1, close - i - 1), i, out var lineBreak))
                {
                    if (lineBreak) into.Add(new TextSpan { Start = i, Length = 0, Size = CurrentSize, LineBreak = true });
                    i = close + 1;
                    _runStart = i;
                    continue;
                }
            }
            i++;
        }
        Flush(text.Length);
        _into = null!;
    }

    private float CurrentSize => _sizes.Count > 0 ? _sizes[^1] : _baseSize;

    private void Flush(int end)
    {
        // Adjacent tags or a tag at the very start leave nothing pending, so text spans are never
        // empty.
        if (end <= _runStart) return;
        var hasColor = _colors.Count > 0;
        _into.Add(new TextSpan
        {
            Start = _runStart, Length = end - _runStart, Size = CurrentSize,
            Color = hasColor ? _colors[^1] : Color.White, HasColor = hasColor,
            Bold = _baseBold || _boldDepth > 0,
        });
        _runStart = end;
    }

    /// <summary>
    /// Returns false before any Flush or style change, so a rejected tag stays inside the
    /// surrounding run as plain text.
    /// </summary>
    private bool TryApplyTag(ReadOnlySpan<char> tag, int tagStart, out bool lineBreak)
    {
        lineBreak = false;
        tag = tag.Trim();
        if (tag.IsEmpty) return false;
        bool closing = tag[0] == '/';
        if (closing) tag = tag[1..].Trim();

        var eq = tag.IndexOf('=');
        var name = (eq >= 0 ? tag[..eq] : tag).Trim();
        var value = eq >= 0 ? Unquote(tag[(eq + 1)..].Trim()) : ReadOnlySpan<char>.Empty;

        if (name.Length > 0 && name[0] == '#' && !closing)
        {
            // <#RRGGBB> shorthand.
            if (!TryParseColor(name, out var c)) return false;
            Flush(tagStart);
            _colors.Add(c);
            return true;
        }
        if (Is(name, "b"))
        {
            if (eq >= 0) return false;
            Flush(tagStart);
            // A stray closing tag is swallowed without taking the depth below zero, which would
            // cancel a later <b>.
            if (closing) { if (_boldDepth > 0) _boldDepth--; }
            else _boldDepth++;
            return true;
        }
        if (Is(name, "size"))
        {
            if (closing)
            {
                Flush(tagStart);
                if (_sizes.Count > 0) _sizes.RemoveAt(_sizes.Count - 1);
                return true;
            }
            if (!TryParseSize(value, _baseSize, CurrentSize, out var size)) return false;
            Flush(tagStart);
            _sizes.Add(size);
            return true;
        }
        if (Is(name, "color") || Is(name, "colour"))
        {
            if (closing)
            {
                Flush(tagStart);
                if (_colors.Count > 0) _colors.RemoveAt(_colors.Count - 1);
                return true;
            }
            if (!TryParseColor(value, out var c)) return false;
            Flush(tagStart);
            _colors.Add(c);
            return true;
        }
        if (!closing && (Is(name, "br") || Is(name, "br/") || Is(name, "br /")))
        {
            Flush(tagStart);
            lineBreak = true;
            return true;
        }
        if (Is(name, "i") || Is(name, "u") || Is(name, "s"))
        {
            if (eq >= 0) return false;
            Flush(tagStart);
            return true;
        }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> name, string expected) => name.Equals(expected, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length check keeps a lone quote from counting as both opening and closing.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    private static bool TryParseSize(ReadOnlySpan<char> v, float baseSize, float current, out float size)
    {
        size = current;
        if (v.IsEmpty) return false;
        bool percent = v[^1] == '%';
        if (percent) v = v[..^1];
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        bool relative = !percent && (v[0] == '+' || v[0] == '-');
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || float.IsNaN(n) || float.IsInfinity(n)) return false;
        // Percentages refer to the label's base size, signed values to the enclosing size. With
        // base 40 inside <size=20>, "150%" gives 60, "+4" gives 24 and "30" gives 30.
        size = percent ? baseSize * n / 100f : relative ? current + n : n;
        if (size < 0) size = 0;
        return true;
    }

    /// <summary>
    /// On failure the result is false and the colour is white.
    /// </summary>
    internal static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.White;
        if (v.IsEmpty) return false;
        if (v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            Span<float> ch = stackalloc float[4];
            // Six digits fill only three channels, so alpha keeps this opaque default; #FF800080
            // sets it to 128/255, about 0.5.
            ch[3] = 1f;
            for (int k = 0; k < hex.Length / 2; k++)
            {
                if (!byte.TryParse(hex.Slice(k * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var b)) return false;
                ch[k] = b / 255f;
            }
            color = new Color(ch[0], ch[1], ch[2], ch[3]);
            return true;
        }
        if (Is(v, "white")) color = Color.White;
        else if (Is(v, "black")) color = Color.Black;
        else if (Is(v, "red")) color = new Color(1, 0, 0);
        else if (Is(v, "green")) color = new Color(0, 1, 0);
        else if (Is(v, "blue")) color = new Color(0, 0, 1);
        else if (Is(v, "yellow")) color = new Color(1, 0.92f, 0.016f);
        else if (Is(v, "orange")) color = new Color(1, 0.5f, 0);
        else if (Is(v, "purple")) color = new Color(0.63f, 0.13f, 0.94f);
        else return false;
        return true;
    }
}
