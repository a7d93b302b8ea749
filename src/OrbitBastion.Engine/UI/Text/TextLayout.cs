namespace OrbitBastion.Engine.UI;

/// <summary>
/// Breaks a text into lines for a width: at spaces, between ideographs, at line feeds, and inside a
/// word only when the word alone is wider than the line. Keeps its result until an input changes.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];
    private string? _text;
    private float _fontSize = float.NaN;
    private float _maxWidth = float.NaN;
    private bool _wrap;
    private ITextMeasurer? _measurer;

    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>Lines times line height.</summary>
    public float Height { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>True for characters that take a whole em and may break anywhere (CJK ideographs, kana, Hangul).</summary>
    public static bool IsWideCharacter(char c) => c >= '\u2E80' && !(c >= '\uFE70' && c <= '\uFEFF') && !(c >= '\uFF61' && c <= '\uFFDC');

    /// <summary>Makes the next <see cref="Update"/> measure again, whatever it is given.</summary>
    internal void Invalidate() => _measurer = null;

    /// <summary>Lays <paramref name="text"/> out; a NaN or infinite <paramref name="maxWidth"/> means no limit.</summary>
    public void Update(ITextMeasurer measurer, string text, float fontSize, float maxWidth, bool wrap)
    {
        bool unlimited = !wrap || float.IsNaN(maxWidth) || float.IsInfinity(maxWidth);
        // A hair of slack so that a width measured from this text fits it again.
        float limit = unlimited ? float.PositiveInfinity : maxWidth + 0.01f;
        if (ReferenceEquals(measurer, _measurer) && string.Equals(text, _text, StringComparison.Ordinal)
            && fontSize == _fontSize && wrap == _wrap && (limit == _maxWidth || (limit >= Width && _maxWidth >= Width && _lines.Count <= 1)))
        {
            return;
        }

        _measurer = measurer;
        _text = text;
        _fontSize = fontSize;
        _maxWidth = limit;
        _wrap = wrap;
        _lines.Clear();
        Width = 0f;
        LineHeight = measurer.LineHeight(fontSize);
        int lineStart = 0;
        while (lineStart <= text.Length)
        {
            int end = text.IndexOf('\n', lineStart);
            int paragraphEnd = end < 0 ? text.Length : end;
            BreakParagraph(text, lineStart, paragraphEnd, fontSize, limit);
            if (end < 0)
            {
                break;
            }

            lineStart = end + 1;
        }

        Height = _lines.Count * LineHeight;
    }

    private void BreakParagraph(string text, int start, int end, float fontSize, float limit)
    {
        ITextMeasurer measurer = _measurer!;
        if (start == end)
        {
            AddLine(start, 0, 0f);
            return;
        }

        int lineStart = start;
        while (lineStart < end)
        {
            float full = measurer.MeasureWidth(text.AsSpan(lineStart, end - lineStart), fontSize);
            if (full <= limit)
            {
                AddLine(lineStart, end - lineStart, full);
                return;
            }

            // Grow the line break opportunity by break opportunity while it fits.
            int lastFit = -1;
            int i = lineStart + 1;
            while (i <= end)
            {
                if (i == end || IsBreakAfter(text, i - 1, end))
                {
                    int length = TrimmedLength(text, lineStart, i);
                    if (measurer.MeasureWidth(text.AsSpan(lineStart, length), fontSize) > limit)
                    {
                        break;
                    }

                    lastFit = i;
                }

                i++;
            }

            if (lastFit < 0)
            {
                // A single word wider than the line: break it between characters.
                lastFit = lineStart + 1;
                while (lastFit < end && measurer.MeasureWidth(text.AsSpan(lineStart, lastFit + 1 - lineStart), fontSize) <= limit)
                {
                    lastFit++;
                }
            }

            int lineLength = TrimmedLength(text, lineStart, lastFit);
            AddLine(lineStart, lineLength, measurer.MeasureWidth(text.AsSpan(lineStart, lineLength), fontSize));
            lineStart = lastFit;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private static bool IsBreakAfter(string text, int index, int end) =>
        text[index] == ' ' || (index + 1 < end && (IsWideCharacter(text[index]) || IsWideCharacter(text[index + 1])) && text[index + 1] != ' ');

    private static int TrimmedLength(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return end - start;
    }

    private void AddLine(int start, int length, float width)
    {
        _lines.Add(new TextLine(start, length, width));
        Width = MathF.Max(Width, width);
    }
}
