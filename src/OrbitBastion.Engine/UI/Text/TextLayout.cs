using System.Text;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// Breaks a text into lines for a width, the way each script expects: Latin, Cyrillic and Hangul text at
/// spaces, after a hyphen and at soft hyphens (which then show as "-"); Chinese and Japanese between
/// characters, but not before closing punctuation; always at line feeds. A word is never cut anywhere
/// else: when one is wider than the line, the whole text shrinks until it fits, down to
/// <see cref="MinimumShrink"/> of its size, and only a word still too wide at that size is cut.
/// Keeps its result until an input changes.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Marks where a long word may be hyphenated; invisible unless the line breaks there.</summary>
    public const char SoftHyphen = '\u00AD';

    /// <summary>The smallest fraction of its font size a text shrinks to so that its longest word fits.</summary>
    public const float MinimumShrink = 0.5f;

    private const string HyphenText = "-";

    // How far down a line its baseline lies, as a share of the line's height.
    private const float BaselineShare = 0.8f;
    private const string NoBreakBefore = ",.!?:;)]}%、。，．！？：；）」』】〉》〕｝…ー々ぁぃぅぇぉっゃゅょァィゥェォッャュョ";
    private const string NoBreakAfter = "([{「『【〈《〔｛（";

    private readonly List<TextLine> _lines = [];
    private readonly List<bool> _hyphenated = [];
    private readonly List<int> _lineSources = [];
    private readonly List<TextSegment> _segments = [];
    private readonly HashSet<int> _softBreaks = [];
    private readonly RichTextRuns _runs = new();
    private string? _text;
    private bool _rich;
    private string? _parsedText;
    private bool _parsedRich;
    private float _parsedSize = float.NaN;
    private float _scale = 1f;
    private string _plain = string.Empty;
    private float _fontSize = float.NaN;
    private float _maxWidth = float.NaN;
    private bool _wrap;
    private ITextMeasurer? _measurer;
    private float _hyphenWidth;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>
    /// What to draw, line by line: spans of <see cref="DisplayText"/> each at its own size and height, and
    /// inline sprites. A plain text has one segment per line.
    /// </summary>
    public IReadOnlyList<TextSegment> Segments => _segments;

    /// <summary>The text the lines index into: the given text without soft hyphens, with "-" where a line breaks at one.</summary>
    public string DisplayText { get; private set; } = string.Empty;

    /// <summary>The size the text is drawn at: the requested one, or less when a word had to shrink to fit.</summary>
    public float FontSize { get; private set; }

    /// <summary>True when the text was made smaller than asked so that a word fits the line.</summary>
    public bool IsShrunk { get; private set; }

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Lines times line height.</summary>
    public float Height { get; private set; }

    /// <summary>The height of a line at <see cref="FontSize"/>; a line holding larger text or sprites is taller (<see cref="TextLine.Height"/>).</summary>
    public float LineHeight { get; private set; }

    /// <summary>True for characters that take a whole em (CJK ideographs, kana, Hangul).</summary>
    public static bool IsWideCharacter(char c) => c >= '\u2E80' && !(c >= '\uFE70' && c <= '\uFEFF') && !(c >= '\uFF61' && c <= '\uFFDC');

    /// <summary>Hangul syllables and letters: Korean is written with spaces between words and breaks only there.</summary>
    public static bool IsHangul(char c) =>
        (c >= '\u1100' && c <= '\u11FF') || (c >= '\u3130' && c <= '\u318F') || (c >= '\uA960' && c <= '\uA97F')
        || (c >= '\uAC00' && c <= '\uD7FF') || (c >= '\uFFA0' && c <= '\uFFDC');

    /// <summary>Makes the next <see cref="Update"/> measure again, whatever it is given.</summary>
    internal void Invalidate() => _measurer = null;

    /// <summary>
    /// Lays <paramref name="text"/> out; a NaN or infinite <paramref name="maxWidth"/> means no limit. With
    /// <paramref name="rich"/> the tags of <see cref="RichTextRuns"/> take effect; other text stays as written.
    /// </summary>
    public void Update(ITextMeasurer measurer, string text, float fontSize, float maxWidth, bool wrap, bool rich = false)
    {
        bool unlimited = !wrap || float.IsNaN(maxWidth) || float.IsInfinity(maxWidth);
        // A hair of slack so that a width measured from this text fits it again.
        float limit = unlimited ? float.PositiveInfinity : maxWidth + 0.01f;
        if (ReferenceEquals(measurer, _measurer) && string.Equals(text, _text, StringComparison.Ordinal)
            && fontSize == _fontSize && wrap == _wrap && rich == _rich
            && (limit == _maxWidth || (!IsShrunk && limit >= Width && _maxWidth >= Width && _lines.Count <= 1)))
        {
            return;
        }

        _measurer = measurer;
        _text = text;
        _fontSize = fontSize;
        _maxWidth = limit;
        _wrap = wrap;
        _rich = rich;
        SplitSoftHyphens(text);

        float size = fontSize;
        float overflow = Lay(size, limit, cutWords: false);
        float smallest = fontSize * MinimumShrink;
        for (int attempt = 0; overflow > limit && attempt < 8 && size > smallest; attempt++)
        {
            // Text widths grow about linearly with the size; the step below covers rounding in real fonts.
            float next = MathF.Min(size * 0.97f, size * maxWidth / overflow);
            size = MathF.Max(smallest, next);
            overflow = Lay(size, limit, cutWords: false);
        }

        if (overflow > limit)
        {
            Lay(size, limit, cutWords: true);
        }

        FontSize = size;
        IsShrunk = size < fontSize;
        float height = 0f;
        foreach (TextLine line in _lines)
        {
            height += line.Height;
        }

        Height = height;
        BuildDisplayText();
        BuildSegments();
    }

    // The text as drawn, without markup and soft hyphens; where each soft hyphen and each styled run is.
    private void SplitSoftHyphens(string text)
    {
        // A new width lays the same text out again; its markup and soft hyphens are read once.
        if (ReferenceEquals(text, _parsedText) && _rich == _parsedRich && _fontSize == _parsedSize)
        {
            return;
        }

        _parsedText = text;
        _parsedRich = _rich;
        _parsedSize = _fontSize;
        _softBreaks.Clear();
        _runs.Clear();
        bool marked = _rich && text.Contains('<', StringComparison.Ordinal);
        if (!marked && text.IndexOf(SoftHyphen) < 0)
        {
            _plain = text;
            return;
        }

        var plain = new StringBuilder(text.Length);
        if (marked)
        {
            _runs.Parse(text, _fontSize, plain);
        }
        else
        {
            plain.Append(text);
        }

        for (int i = plain.Length - 1; i >= 0; i--)
        {
            if (plain[i] == SoftHyphen)
            {
                plain.Remove(i, 1);
                _runs.RemoveCharacter(i);
                // Breaks found later in the text move back by the removed character.
                ShiftSoftBreaks(i);
                _softBreaks.Add(i);
            }
        }

        _plain = plain.ToString();
    }

    private void ShiftSoftBreaks(int removedAt)
    {
        if (_softBreaks.Count == 0)
        {
            return;
        }

        int[] later = [.. _softBreaks.Where(b => b > removedAt)];
        foreach (int b in later)
        {
            _softBreaks.Remove(b);
        }

        foreach (int b in later)
        {
            _softBreaks.Add(b - 1);
        }
    }

    // Lays the lines out at one size; returns the width of the widest line that could not be made to fit.
    private float Lay(float size, float limit, bool cutWords)
    {
        _lines.Clear();
        _hyphenated.Clear();
        _lineSources.Clear();
        Width = 0f;
        _scale = _fontSize > 0f ? size / _fontSize : 1f;
        LineHeight = _measurer!.LineHeight(size);
        _hyphenWidth = _softBreaks.Count > 0 ? _measurer.MeasureWidth(HyphenText, size) : 0f;
        float overflow = 0f;
        string text = _plain;
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int end = text.IndexOf('\n', lineStart);
            int paragraphEnd = end < 0 ? text.Length : end;
            overflow = MathF.Max(overflow, BreakParagraph(lineStart, paragraphEnd, size, limit, cutWords));
            if (end < 0)
            {
                break;
            }

            lineStart = end + 1;
        }

        return overflow;
    }

    private float BreakParagraph(int start, int end, float size, float limit, bool cutWords)
    {
        string text = _plain;
        if (start == end)
        {
            AddLine(start, 0, 0f, false);
            return 0f;
        }

        float overflow = 0f;
        int lineStart = start;
        while (lineStart < end)
        {
            float full = Measure(lineStart, end - lineStart, size);
            if (full <= limit)
            {
                AddLine(lineStart, end - lineStart, full, false);
                return overflow;
            }

            // Grow the line break opportunity by break opportunity while it fits.
            int lastFit = -1;
            int firstBreak = -1;
            for (int i = lineStart + 1; i <= end; i++)
            {
                if (i < end && !IsBreakBefore(text, i, lineStart))
                {
                    continue;
                }

                if (firstBreak < 0)
                {
                    firstBreak = i;
                }

                if (LineWidth(lineStart, i, end, size) > limit)
                {
                    break;
                }

                lastFit = i;
            }

            if (lastFit < 0 && cutWords)
            {
                // Even shrunk, one word is wider than the line: cut it between characters.
                lastFit = lineStart + 1;
                while (lastFit < end && Measure(lineStart, lastFit + 1 - lineStart, size) <= limit)
                {
                    lastFit++;
                }
            }
            else if (lastFit < 0)
            {
                // The word stays whole on a line of its own; the caller shrinks the text for it.
                lastFit = firstBreak;
                overflow = MathF.Max(overflow, LineWidth(lineStart, lastFit, end, size));
            }

            bool hyphen = lastFit < end && _softBreaks.Contains(lastFit);
            int lineLength = TrimmedLength(text, lineStart, lastFit);
            float width = Measure(lineStart, lineLength, size) + (hyphen ? HyphenWidthBefore(lastFit) : 0f);
            AddLine(lineStart, lineLength, width, hyphen);
            lineStart = lastFit;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }

        return overflow;
    }

    private float LineWidth(int start, int breakAt, int end, float size)
    {
        int length = TrimmedLength(_plain, start, breakAt);
        float width = Measure(start, length, size);
        return breakAt < end && _softBreaks.Contains(breakAt) ? width + HyphenWidthBefore(breakAt) : width;
    }

    // May a line end just before text[index]?
    private bool IsBreakBefore(string text, int index, int lineStart)
    {
        char before = text[index - 1];
        char after = text[index];
        if (after == ' ')
        {
            return false;
        }

        if (before == ' ')
        {
            return true;
        }

        if (_softBreaks.Contains(index))
        {
            return true;
        }

        // An inline sprite holds on to what it touches, as a letter would.
        if (before == RichTextRuns.SpriteCharacter || after == RichTextRuns.SpriteCharacter)
        {
            return false;
        }

        if ((before == '-' || before == '\u2010') && index - 2 >= lineStart && char.IsLetterOrDigit(text[index - 2]) && char.IsLetter(after))
        {
            return true;
        }

        bool ideographic = (IsWideCharacter(before) && !IsHangul(before)) || (IsWideCharacter(after) && !IsHangul(after));
        return ideographic && !NoBreakBefore.Contains(after) && !NoBreakAfter.Contains(before);
    }

    private static int TrimmedLength(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return end - start;
    }

    private void AddLine(int start, int length, float width, bool hyphenated)
    {
        _lines.Add(new TextLine(start, length, width, LineHeightOf(start, length)));
        _hyphenated.Add(hyphenated);
        _lineSources.Add(start);
        Width = MathF.Max(Width, width);
    }

    // The advance of plain[start, start + length) at the drawn size, each run at its own.
    private float Measure(int start, int length, float size)
    {
        if (_runs.Count == 0)
        {
            return _measurer!.MeasureWidth(_plain.AsSpan(start, length), size);
        }

        float width = 0f;
        int end = start + length;
        for (int r = _runs.IndexAt(start); r < _runs.Count && length > 0; r++)
        {
            RichTextRun run = _runs[r];
            int from = Math.Max(start, run.Start);
            int to = Math.Min(end, run.End);
            if (from >= to)
            {
                if (run.Start >= end)
                {
                    break;
                }

                continue;
            }

            float runSize = run.Size * _scale;
            width += run.Sprite is not null ? (to - from) * runSize : _measurer!.MeasureWidth(_plain.AsSpan(from, to - from), runSize);
        }

        return width;
    }

    // The shown hyphen of a soft break takes the size of the letter it follows.
    private float HyphenWidthBefore(int index)
    {
        if (_runs.Count == 0 || index == 0)
        {
            return _hyphenWidth;
        }

        return _measurer!.MeasureWidth(HyphenText, _runs[_runs.IndexAt(index - 1)].Size * _scale);
    }

    // A line is as tall as its largest run; an empty line, or a plain text, at the drawn size.
    private float LineHeightOf(int start, int length)
    {
        if (_runs.Count == 0 || length == 0)
        {
            return LineHeight;
        }

        float largest = 0f;
        int end = start + length;
        for (int r = _runs.IndexAt(start); r < _runs.Count && _runs[r].Start < end; r++)
        {
            largest = MathF.Max(largest, _runs[r].Size * _scale);
        }

        return largest > 0f ? _measurer!.LineHeight(largest) : LineHeight;
    }

    // Lines index into the text without soft hyphens; a line broken at one gets its visible hyphen.
    private void BuildDisplayText()
    {
        if (!_hyphenated.Contains(true))
        {
            DisplayText = _plain;
            return;
        }

        var display = new StringBuilder(_plain.Length + _lines.Count);
        for (int i = 0; i < _lines.Count; i++)
        {
            TextLine line = _lines[i];
            int start = display.Length;
            display.Append(_plain, line.Start, line.Length);
            if (_hyphenated[i])
            {
                display.Append(HyphenText[0]);
            }

            _lines[i] = line with { Start = start, Length = display.Length - start };
            display.Append('\n');
        }

        DisplayText = display.ToString();
    }

    // Cuts each line into what is drawn at one size and height: a plain line is one segment.
    private void BuildSegments()
    {
        _segments.Clear();
        for (int i = 0; i < _lines.Count; i++)
        {
            TextLine line = _lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            if (_runs.Count == 0)
            {
                _segments.Add(new TextSegment(i, line.Start, line.Length, 0f, 0f, line.Width, FontSize, null));
                continue;
            }

            int source = _lineSources[i];
            int sourceLength = _hyphenated[i] ? line.Length - 1 : line.Length;
            int sourceEnd = source + sourceLength;
            float x = 0f;
            for (int r = _runs.IndexAt(source); r < _runs.Count && _runs[r].Start < sourceEnd; r++)
            {
                RichTextRun run = _runs[r];
                int from = Math.Max(source, run.Start);
                int to = Math.Min(sourceEnd, run.End);
                if (from >= to)
                {
                    continue;
                }

                float size = run.Size * _scale;
                float width = Measure(from, to - from, FontSize);
                int length = to - from;
                bool last = to == sourceEnd;
                if (last && _hyphenated[i])
                {
                    length++;
                    width += HyphenWidthBefore(to);
                }

                // Smaller text sits on the line's baseline, which lies about four fifths down a line's height.
                float runHeight = run.Sprite is not null ? size : _measurer!.LineHeight(size);
                float y = run.Sprite is not null
                    ? ((line.Height - size) * 0.5f) - (run.VerticalOffset * _scale)
                    : ((line.Height - runHeight) * BaselineShare) - (run.VerticalOffset * _scale);
                _segments.Add(new TextSegment(i, line.Start + (from - source), length, x, y, width, size, run.Sprite));
                x += width;
            }
        }
    }
}
