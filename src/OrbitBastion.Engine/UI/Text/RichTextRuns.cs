/*
 * Splits marked-up text into plain text and an ordered list of runs that cover it without gaps.
 * Parse walks the text once with a current size and offset, and calls AddRun to close a run when
 * either changes or a sprite appears. IndexAt depends on the order of the runs for its search, and
 * RemoveCharacter keeps their positions in step with a shortened plain text. An empty list after
 * Parse means that the text is empty or wholly in the base style, so callers must check Count
 * before indexing.
 */
using System.Globalization;
using System.Text;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// Reads the markup a rich text may carry — <c>&lt;br&gt;</c>, <c>&lt;size=20px&gt;</c>…<c>&lt;/size&gt;</c>,
/// <c>&lt;voffset=7px&gt;</c>…<c>&lt;/voffset&gt;</c> and <c>&lt;sprite name="Palladium"&gt;</c> — into plain
/// text and the runs that style it. Sizes and offsets are in pixels, "em" or (sizes) "%" of the text's
/// size. Anything else in angle brackets is text and stays as written. A sprite stands in the plain text
/// as one <see cref="SpriteCharacter"/>, a square as wide as its run's size.
/// </summary>
internal sealed class RichTextRuns
{
    /// <summary>What stands for an inline sprite in the plain text.</summary>
    public const char SpriteCharacter = '\uFFFC';

    private readonly List<RichTextRun> _runs = [];
    /// <summary>
    /// This stack and the next hold the outer values that closing tags return to; Parse empties
    /// both before it starts.
    /// </summary>
    private readonly List<float> _sizes = [];
    private readonly List<float> _offsets = [];

    public int Count => _runs.Count;

    public RichTextRun this[int index] => _runs[index];

    public void Clear() => _runs.Clear();

    /// <summary>The first run that ends after <paramref name="position"/>.</summary>
    public int IndexAt(int position)
    {
        // Binary search for the first run whose End lies past the position. With ends at 5, 6 and
        // 10, position 5 gives run 1. A position past the end gives the last run, and an empty
        // list gives 0.
        int low = 0;
        int high = _runs.Count - 1;
        while (low < high)
        {
            int middle = (low + high) / 2;
            if (_runs[middle].End <= position)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    /// <summary>Writes the plain text of <paramref name="text"/> to <paramref name="plain"/> and keeps its runs.</summary>
    public void Parse(string text, float baseSize, StringBuilder plain)
    {
        _runs.Clear();
        _sizes.Clear();
        _offsets.Clear();
        float size = baseSize;
        float offset = 0f;
        // Runs are measured by the length of the plain text and start at 0, so the builder should
        // be empty on entry.
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            // A '<' with no '>' after it is copied like any other character.
            int close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close < 0)
            {
                plain.Append(text[i]);
                i++;
                continue;
            }

            ReadOnlySpan<char> tag = text.AsSpan(i + 1, close - i - 1).Trim();
            float nextSize = size;
            float nextOffset = offset;
            string? sprite = null;
            bool lineBreak = false;
            if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
            {
                lineBreak = true;
            }
            else if (TryValue(tag, "size", out ReadOnlySpan<char> sizeText) && TryLength(sizeText, size, allowPercent: true, out float newSize) && newSize > 0f)
            {
                // Pushed even if the size stays the same, so that each closing tag pops the entry
                // of its own opening tag. Relative sizes build on the current one: from 20, "2em"
                // gives 40, and "50%" inside it gives 20 again.
                _sizes.Add(size);
                nextSize = newSize;
            }
            else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase) && _sizes.Count > 0)
            {
                nextSize = _sizes[^1];
                _sizes.RemoveAt(_sizes.Count - 1);
            }
            else if (TryValue(tag, "voffset", out ReadOnlySpan<char> offsetText) && TryLength(offsetText, size, allowPercent: false, out float newOffset))
            {
                _offsets.Add(offset);
                // A nested offset replaces the outer one and does not add to it.
                nextOffset = newOffset;
            }
            else if (tag.Equals("/voffset", StringComparison.OrdinalIgnoreCase) && _offsets.Count > 0)
            {
                nextOffset = _offsets[^1];
                _offsets.RemoveAt(_offsets.Count - 1);
            }
            else if (TrySpriteName(tag, out string? name))
            {
                sprite = name;
            }
            else
            {
                // Not markup: the bracket is part of the text.
                plain.Append(text[i]);
                // Only the bracket is consumed, so a real tag further on is still found: in "a <
                // b<br>" the first '<' pairs with the last '>', fails as markup, and the scan goes
                // on to reach "<br>".
                i++;
                continue;
            }

            i = close + 1;
            if (lineBreak)
            {
                // The break belongs to the current run, so no run is closed.
                plain.Append('\n');
                continue;
            }

            if (sprite is not null)
            {
                // The text before the sprite is closed first, then the sprite gets a run of one
                // character. The text after it continues in the same size and offset.
                AddRun(runStart, plain.Length, size, offset, null);
                plain.Append(SpriteCharacter);
                AddRun(plain.Length - 1, plain.Length, size, offset, sprite);
                runStart = plain.Length;
                continue;
            }

            if (nextSize != size || nextOffset != offset)
            {
                AddRun(runStart, plain.Length, size, offset, null);
                runStart = plain.Length;
                size = nextSize;
                offset = nextOffset;
            }
        }

        // Closes the last stretch; a tag left open applies up to the end of the text.
        AddRun(runStart, plain.Length, size, offset, null);
        // Markup that changes nothing (a line break alone) leaves a plain text, laid out the quick way.
        if (_runs.Count == 1 && _runs[0].Size == baseSize && _runs[0].VerticalOffset == 0f && _runs[0].Sprite is null)
        {
            _runs.Clear();
        }
    }

    /// <summary>Takes out the plain text's character at <paramref name="position"/> (a soft hyphen), shortening its run.</summary>
    public void RemoveCharacter(int position)
    {
        if (_runs.Count == 0)
        {
            return;
        }

        int index = IndexAt(position);
        RichTextRun run = _runs[index];
        // When a run disappears, the next one moves into its index and must be shifted too;
        // otherwise shifting starts one further on. Removing position 4 from runs 0 to 5 and 5 to
        // 8 leaves 0 to 4 and 4 to 7.
        if (run.Length <= 1)
        {
            _runs.RemoveAt(index);
        }
        else
        {
            _runs[index] = run with { Length = run.Length - 1 };
            index++;
        }

        for (int r = index; r < _runs.Count; r++)
        {
            _runs[r] = _runs[r] with { Start = _runs[r].Start - 1 };
        }
    }

    private void AddRun(int start, int end, float size, float offset, string? sprite)
    {
        // Adjacent tags leave nothing between them, and an empty run would break the rule that
        // each run covers text.
        if (end <= start)
        {
            return;
        }

        // Joins text that returns to the same style. With base size 20, "a<size=30></size>b" adds
        // "a", drops the empty stretch and extends the first run over "b". Sprites are kept apart,
        // since each run carries one name.
        if (sprite is null && _runs.Count > 0 && _runs[^1] is { Sprite: null } last && last.End == start && last.Size == size && last.VerticalOffset == offset)
        {
            _runs[^1] = last with { Length = last.Length + end - start };
            return;
        }

        _runs.Add(new RichTextRun(start, end - start, size, offset, sprite));
    }

    // "name=value" with the name in any case.
    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // The equals sign must follow the name directly, and at least one character must follow
        // it.
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=')
        {
            return false;
        }

        value = Unquote(tag[(name.Length + 1)..].Trim());
        return value.Length > 0;
    }

    private static bool TrySpriteName(ReadOnlySpan<char> tag, out string? name)
    {
        name = null;
        if (TryValue(tag, "sprite", out ReadOnlySpan<char> direct))
        {
            name = direct.ToString();
            return true;
        }

        if (!tag.StartsWith("sprite ", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        // Skips the seven characters of "sprite "; all that follows "name=" counts as the name.
        ReadOnlySpan<char> rest = tag[7..].Trim();
        if (TryValue(rest, "name", out ReadOnlySpan<char> named))
        {
            name = named.ToString();
            return true;
        }

        return false;
    }

    /// <summary>
    /// Quotes are removed only as a matching pair; a lone quote stays part of the value.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>
    /// A number with "px" or no suffix is in pixels. At size 20, "1.5em" gives 30 and "50%" gives
    /// 10; where percentages aren't allowed, the '%' stays and the number fails to parse.
    /// </summary>
    private static bool TryLength(ReadOnlySpan<char> text, float size, bool allowPercent, out float pixels)
    {
        pixels = 0f;
        float factor = 1f;
        if (text.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            text = text[..^2];
        }
        else if (text.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            text = text[..^2];
            factor = size;
        }
        else if (allowPercent && text.EndsWith('%'))
        {
            text = text[..^1];
            factor = size / 100f;
        }

        // Infinity and NaN do parse as floats, so they are turned down separately to keep them out
        // of the runs.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            return false;
        }

        pixels = value * factor;
        return true;
    }
}
