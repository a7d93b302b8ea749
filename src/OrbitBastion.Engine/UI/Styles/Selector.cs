/*
 * Reads selector text into compound parts and tests elements against them. TryParse walks the text
 * once from left to right and hands each compound to ReadCompound; the private constructor then
 * works out the specificity that MatchedRule sorts by. Matching runs the other way: Matches starts
 * with the rightmost part on the element itself, and MatchFrom climbs through the parents for the
 * parts to its left. Each part carries the combinator that ties it to its left neighbour.
 */
using System.Text;

namespace OrbitBastion.Engine.UI;

/// <summary>A complex selector: compound parts joined by descendant (space) or child (&gt;) combinators.</summary>
public sealed class Selector
{
    /// <summary>
    /// In written order and never empty: TryParse returns null rather than build a selector without
    /// parts, which Subject and Matches depend on.
    /// </summary>
    private readonly SelectorPart[] _parts;

    private Selector(SelectorPart[] parts, string text)
    {
        _parts = parts;
        Text = text;
        // "Button.big > #icon:hover" has one name, one class, one type and the hover state; with
        // one bit for that state this gives 10000 + 200 + 1 = 10201.
        int names = 0, classes = 0, types = 0;
        foreach (SelectorPart part in parts)
        {
            names += part.Name is null ? 0 : 1;
            classes += part.Classes.Length + System.Numerics.BitOperations.PopCount((uint)part.States);
            types += part.Type is null ? 0 : 1;
        }

        // The tiers stay apart while a selector has fewer than 100 types and fewer than 100
        // classes and states together.
        Specificity = (names * 10000) + (classes * 100) + types;
    }

    public string Text { get; }

    /// <summary>Names outweigh classes and pseudo-classes, which outweigh types.</summary>
    public int Specificity { get; }

    public IReadOnlyList<SelectorPart> Parts => _parts;

    /// <summary>The part that must match the element itself.</summary>
    public SelectorPart Subject => _parts[^1];

    /// <summary>Reads one complex selector ("Button.big > #icon:hover"); null when it cannot be read.</summary>
    public static Selector? TryParse(string text)
    {
        var parts = new List<SelectorPart>();
        // The combinator seen since the last part; None means no separator has been read yet.
        Combinator pending = Combinator.None;
        int i = 0;
        text = text.Trim();
        while (i < text.Length)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c))
            {
                // Leading space is ignored, and space after '>' must not weaken it: in "a > b" the
                // first space sets Descendant, '>' replaces it with Child, and the second space
                // changes nothing.
                if (parts.Count > 0 && pending == Combinator.None)
                {
                    pending = Combinator.Descendant;
                }

                i++;
                continue;
            }

            if (c == '>')
            {
                if (parts.Count == 0)
                {
                    return null;
                }

                pending = Combinator.Child;
                i++;
                continue;
            }

            // On success the index has moved past at least one character and stands at a space, a
            // '>' or the end, so the loop always advances.
            SelectorPart? part = ReadCompound(text, ref i, parts.Count == 0 ? Combinator.None : pending);
            if (part is null)
            {
                return null;
            }

            parts.Add(part);
            pending = Combinator.None;
        }

        return parts.Count == 0 ? null : new Selector([.. parts], text);
    }

    /// <summary>True when <paramref name="element"/> is matched.</summary>
    public bool Matches(VisualElement element) => MatchFrom(_parts.Length - 1, element);

    public override string ToString() => Text;

    /// <summary>
    /// Matches parts 0 to index, with the given element standing for the part at index.
    /// </summary>
    private bool MatchFrom(int index, VisualElement element)
    {
        SelectorPart part = _parts[index];
        if (!part.Matches(element))
        {
            return false;
        }

        if (index == 0)
        {
            return true;
        }

        if (part.Combinator == Combinator.Child)
        {
            return element.Parent is { } parent && MatchFrom(index - 1, parent);
        }

        // Each ancestor is tried, not just the nearest that fits: for "A > B C" the closest B may
        // have no A parent while a B further up does.
        for (VisualElement? ancestor = element.Parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (MatchFrom(index - 1, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private static SelectorPart? ReadCompound(string text, ref int i, Combinator combinator)
    {
        string? type = null;
        string? name = null;
        var classes = new List<string>();
        PseudoStates states = PseudoStates.None;
        bool unmatchable = false;
        bool any = false;
        while (i < text.Length && !char.IsWhiteSpace(text[i]) && text[i] != '>')
        {
            char c = text[i];
            if (c == '*')
            {
                i++;
                any = true;
                continue;
            }

            // '\0' marks an identifier without a prefix, which is read as the type.
            char kind = c is '.' or '#' or ':' ? c : '\0';
            if (kind != '\0')
            {
                i++;
            }

            string ident = ReadIdent(text, ref i);
            // A stray character such as '[' or a lone '.' ends here and rejects the whole
            // selector; carrying on would loop forever, as ReadIdent does not move past it.
            if (ident.Length == 0)
            {
                return null;
            }

            any = true;
            switch (kind)
            {
                case '.':
                    classes.Add(ident);
                    break;
                case '#':
                    name = ident;
                    break;
                case ':':
                    PseudoStates state = ident.ToLowerInvariant() switch
                    {
                        "hover" => PseudoStates.Hover,
                        "active" => PseudoStates.Active,
                        "disabled" => PseudoStates.Disabled,
                        "focus" => PseudoStates.Focus,
                        "checked" => PseudoStates.Checked,
                        _ => PseudoStates.None,
                    };
                    // An unknown pseudo-class must block the match: with the flag missing,
                    // "Button:foo" would hold for every Button.
                    unmatchable |= state == PseudoStates.None;
                    states |= state;
                    break;
                default:
                    type = ident;
                    break;
            }
        }

        return any
            ? new SelectorPart { Type = type, Name = name, Classes = [.. classes], States = states, Unmatchable = unmatchable, Combinator = combinator }
            : null;
    }

    private static string ReadIdent(string text, ref int i)
    {
        var ident = new StringBuilder();
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] is '-' or '_'))
        {
            ident.Append(text[i]);
            i++;
        }

        return ident.ToString();
    }
}
