/*
 * Walks the element tree depth first, with the sheets in scope kept as a stack. Visit decides for
 * each element whether to restyle it and whether its rules must be matched again, then passes both
 * answers down. Resolve builds the new style in the scratch style, compares it with the old
 * target, and swaps the two before filling the resolved style. Parents have to be finished before
 * their children, because a child's style starts from its parent's target style.
 */
namespace OrbitBastion.Engine.UI;

/// <summary>
/// The style pass: for each element marked dirty (and everything below it) collects the matching rules
/// of the sheets in scope, applies them weakest first, then the inline values, and hands changed
/// animated values to the transitions.
/// </summary>
internal sealed class StyleResolver
{
    /// <summary>
    /// Sheets of outer elements come first. The position here becomes the SheetIndex of a match, so
    /// at equal specificity a sheet nearer the element wins.
    /// </summary>
    private readonly List<StyleSheet> _sheets = [];
    private readonly Panel _panel;

    public StyleResolver(Panel panel)
    {
        _panel = panel;
    }

    /// <summary>Elements restyled since the panel was made (tests and benchmarks read it).</summary>
    public long ResolvedCount { get; private set; }

    /// <summary>Restyles that matched the sheets' rules again rather than keeping the element's last match.</summary>
    public long MatchCount { get; private set; }

    public void Run(VisualElement root)
    {
        _sheets.Clear();
        Visit(root, false, false);
    }

    // A restyle from above matches again only when what the selectors read changed up there.
    private void Visit(VisualElement element, bool force, bool matchAgain)
    {
        int pushed = 0;
        if (element.StyleSheetsInternal is { } own)
        {
            foreach (StyleSheet sheet in own)
            {
                _sheets.Add(sheet);
                pushed++;
            }
        }

        bool restyle = force || element.StyleDirty;
        // Read before Resolve, which clears MatchDirty; the children below still need the answer.
        bool match = matchAgain || element.MatchDirty;
        if (restyle)
        {
            Resolve(element, match);
        }

        // A clean element is still walked through when something below it is dirty; with both
        // flags clear its whole subtree is skipped.
        if (restyle || element.ChildStyleDirty)
        {
            IReadOnlyList<VisualElement> children = element.Hierarchy;
            for (int i = 0; i < children.Count; i++)
            {
                Visit(children[i], restyle, restyle && match);
            }
        }

        element.StyleDirty = false;
        element.ChildStyleDirty = false;
        // Takes off just the sheets this element added, so its siblings do not see them.
        _sheets.RemoveRange(_sheets.Count - pushed, pushed);
    }

    private void Resolve(VisualElement element, bool match)
    {
        ResolvedCount++;
        // Filled while TargetStyle still holds the old values, so that the two can be compared
        // below.
        ComputedStyle next = element.ScratchStyle;
        next.Reset(element.Parent?.TargetStyle);
        // Kept on the element between passes, so a restyle that needs no new match reuses the
        // sorted list.
        List<MatchedRule> matches = element.MatchedRules ??= [];
        if (match || element.MatchDirty)
        {
            matches.Clear();
            for (int i = 0; i < _sheets.Count; i++)
            {
                _sheets[i].CollectMatches(element, i, matches);
            }

            if (matches.Count > 1)
            {
                matches.Sort();
            }

            element.MatchDirty = false;
            MatchCount++;
        }

        // Custom properties go in first, in a pass of their own, so var() in a weak rule sees the
        // final value: if a weak rule sets --gap to 4px and a stronger one to 8px, both read 8px.
        foreach (MatchedRule matched in matches)
        {
            foreach (CustomStyleDeclaration custom in matched.Rule.CustomDeclarations)
            {
                next.SetCustomProperty(custom.Name, custom.Value);
            }
        }

        foreach (MatchedRule matched in matches)
        {
            foreach (StyleDeclaration declaration in matched.Rule.Declarations)
            {
                Apply(next, declaration);
            }
        }

        foreach (StyleDeclaration declaration in element.Style.Declarations)
        {
            Apply(next, declaration);
        }

        ComputedStyle previous = element.TargetStyle;
        bool styled = element.HasBeenStyled;
        if (!styled || !previous.LayoutEquals(next))
        {
            element.MarkLayoutDirty();
        }

        // Compares dictionaries by reference rather than by content, so the event can also be
        // raised when the values are equal.
        bool customChanged = !styled || !ReferenceEquals(previous.CustomProperties, next.CustomProperties) || next.OwnsCustomProperties;
        // On the first styling there is no earlier target to animate from.
        if (styled)
        {
            _panel.Transitions.OnTargetChanged(element, previous, next);
        }

        element.SwapTargetStyles();
        // The copy must come before ApplyCurrent, or it would overwrite what the transitions write
        // to the resolved style.
        element.ResolvedStyle.CopyFrom(element.TargetStyle);
        _panel.Transitions.ApplyCurrent(element);
        element.HasBeenStyled = true;
        element.MarkDirtyRepaint();
        if (customChanged && element.HasCallback<CustomStyleResolvedEvent>())
        {
            _panel.QueueEvent(element, new CustomStyleResolvedEvent());
        }
    }

    /// <summary>
    /// If the substituted text cannot be parsed the declaration is dropped, and the value set
    /// before it stays.
    /// </summary>
    private static void Apply(ComputedStyle style, in StyleDeclaration declaration)
    {
        if (declaration.RawWithVariables is { } raw)
        {
            if (StyleValueParser.TryParseValue(declaration.Property, Substitute(raw, style), out StyleValue value))
            {
                style.Apply(declaration.Property, value);
            }

            return;
        }

        style.Apply(declaration.Property, declaration.Value);
    }

    /// <summary>Replaces each var(--name[, fallback]) with the custom property or its fallback.</summary>
    private static string Substitute(string raw, ComputedStyle style)
    {
        // With --gap unset, "var(--gap, 4px)" splits at the comma into the name "--gap" and the
        // fallback "4px", and becomes "4px".
        int start = raw.IndexOf("var(", StringComparison.Ordinal);
        while (start >= 0)
        {
            int close = raw.IndexOf(')', start);
            if (close < 0)
            {
                break;
            }

            string inner = raw[(start + 4)..close];
            int comma = inner.IndexOf(',');
            string name = (comma < 0 ? inner : inner[..comma]).Trim();
            string fallback = comma < 0 ? string.Empty : inner[(comma + 1)..].Trim();
            string value = style.CustomProperties.TryGetValue(name, out string? found) ? found : fallback;
            raw = string.Concat(raw.AsSpan(0, start), value, raw.AsSpan(close + 1));
            // The search goes on after the inserted text, so a property whose value mentions
            // itself cannot cause an endless loop.
            start = raw.IndexOf("var(", start + value.Length, StringComparison.Ordinal);
        }

        return raw;
    }
}
