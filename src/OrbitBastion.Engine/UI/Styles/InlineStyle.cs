/*
 * Keeps the values set directly on one element as a list of declarations, in the same form that
 * sheet rules use. The typed properties are thin views on that list: a getter searches it, and a
 * setter packs the value into the slot that ComputedStyle.Apply reads for that property. All these
 * writes, including those from parsed text, go through Set, which keeps one entry per property and
 * marks the owner only when the list has changed.
 */
using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// Values set on one element in code or by its layout's "style" attribute. They beat every sheet rule;
/// null means "not set here". Setting one marks the element for a new style pass.
/// </summary>
public sealed class InlineStyle
{
    /// <summary>
    /// The element to notify; Set calls it after each real change.
    /// </summary>
    private readonly VisualElement _owner;
    /// <summary>
    /// Searched from the front by property. Replacing a value keeps its place, while clearing and
    /// setting it again moves it to the end.
    /// </summary>
    private readonly List<StyleDeclaration> _declarations = [];

    internal InlineStyle(VisualElement owner)
    {
        _owner = owner;
    }

    /// <summary>
    /// Hands out the live list, not a copy. Changes made through it bypass Set, so they neither
    /// mark the owner nor keep to one entry per property.
    /// </summary>
    internal List<StyleDeclaration> Declarations => _declarations;

    /// <summary>
    /// The pattern for enum properties: the member is stored as its integer and cast back on
    /// reading, so None is kept as 1. The getter reports only what was set here; null does not mean
    /// that the computed style has no value.
    /// </summary>
    public DisplayStyle? Display
    {
        get => TryGet(StyleProperty.Display, out StyleValue v) ? (DisplayStyle)v.Keyword : null;
        // Null is passed on as null and removes the entry. The pattern tests for presence and not
        // for zero, so Flex, whose integer is 0, is stored like any other member.
        set => Set(StyleProperty.Display, value is { } given ? new StyleValue { Keyword = (int)given } : null);
    }

    public Position? Position
    {
        get => TryGet(StyleProperty.Position, out StyleValue v) ? (Position)v.Keyword : null;
        set => Set(StyleProperty.Position, value is { } given ? new StyleValue { Keyword = (int)given } : null);
    }

    /// <summary>
    /// Length.Auto and null differ: Auto is stored and overrides an offset from a sheet, while null
    /// removes the entry and lets the sheet's offset apply again.
    /// </summary>
    public Length? Left
    {
        get => TryGet(StyleProperty.Left, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.Left, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? Top
    {
        get => TryGet(StyleProperty.Top, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.Top, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? Right
    {
        get => TryGet(StyleProperty.Right, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.Right, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? Bottom
    {
        get => TryGet(StyleProperty.Bottom, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.Bottom, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? Width
    {
        get => TryGet(StyleProperty.Width, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.Width, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? Height
    {
        get => TryGet(StyleProperty.Height, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.Height, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? MinWidth
    {
        get => TryGet(StyleProperty.MinWidth, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.MinWidth, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? MinHeight
    {
        get => TryGet(StyleProperty.MinHeight, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.MinHeight, value is { } given ? new StyleValue { Length = given } : null);
    }

    /// <summary>
    /// To lift a limit that a sheet sets, assign Length.Auto, which is also the initial value in
    /// ComputedStyle; null would bring the sheet's limit back.
    /// </summary>
    public Length? MaxWidth
    {
        get => TryGet(StyleProperty.MaxWidth, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.MaxWidth, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? MaxHeight
    {
        get => TryGet(StyleProperty.MaxHeight, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.MaxHeight, value is { } given ? new StyleValue { Length = given } : null);
    }

    public FlexDirection? FlexDirection
    {
        get => TryGet(StyleProperty.FlexDirection, out StyleValue v) ? (FlexDirection)v.Keyword : null;
        set => Set(StyleProperty.FlexDirection, value is { } given ? new StyleValue { Keyword = (int)given } : null);
    }

    /// <summary>
    /// 0 is a value of its own and stops the element from growing even if a sheet says otherwise;
    /// only null leaves the decision to the sheets.
    /// </summary>
    public float? FlexGrow
    {
        get => TryGet(StyleProperty.FlexGrow, out StyleValue v) ? v.Number : null;
        set => Set(StyleProperty.FlexGrow, value is { } given ? new StyleValue { Number = given } : null);
    }

    /// <summary>
    /// After null, and with no sheet rule, the element falls back to the initial 1 and not to 0.
    /// </summary>
    public float? FlexShrink
    {
        get => TryGet(StyleProperty.FlexShrink, out StyleValue v) ? v.Number : null;
        set => Set(StyleProperty.FlexShrink, value is { } given ? new StyleValue { Number = given } : null);
    }

    public Length? FlexBasis
    {
        get => TryGet(StyleProperty.FlexBasis, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.FlexBasis, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Justify? JustifyContent
    {
        get => TryGet(StyleProperty.JustifyContent, out StyleValue v) ? (Justify)v.Keyword : null;
        set => Set(StyleProperty.JustifyContent, value is { } given ? new StyleValue { Keyword = (int)given } : null);
    }

    public Align? AlignItems
    {
        get => TryGet(StyleProperty.AlignItems, out StyleValue v) ? (Align)v.Keyword : null;
        set => Set(StyleProperty.AlignItems, value is { } given ? new StyleValue { Keyword = (int)given } : null);
    }

    /// <summary>
    /// Align.Auto is stored as an entry. It overrides a sheet's align-self and hands the choice to
    /// the parent, whereas null lets the sheet's align-self count again.
    /// </summary>
    public Align? AlignSelf
    {
        get => TryGet(StyleProperty.AlignSelf, out StyleValue v) ? (Align)v.Keyword : null;
        set => Set(StyleProperty.AlignSelf, value is { } given ? new StyleValue { Keyword = (int)given } : null);
    }

    public Length? MarginLeft
    {
        get => TryGet(StyleProperty.MarginLeft, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.MarginLeft, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? MarginTop
    {
        get => TryGet(StyleProperty.MarginTop, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.MarginTop, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? MarginRight
    {
        get => TryGet(StyleProperty.MarginRight, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.MarginRight, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? MarginBottom
    {
        get => TryGet(StyleProperty.MarginBottom, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.MarginBottom, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? PaddingLeft
    {
        get => TryGet(StyleProperty.PaddingLeft, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.PaddingLeft, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? PaddingTop
    {
        get => TryGet(StyleProperty.PaddingTop, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.PaddingTop, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? PaddingRight
    {
        get => TryGet(StyleProperty.PaddingRight, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.PaddingRight, value is { } given ? new StyleValue { Length = given } : null);
    }

    public Length? PaddingBottom
    {
        get => TryGet(StyleProperty.PaddingBottom, out StyleValue v) ? v.Length : null;
        set => Set(StyleProperty.PaddingBottom, value is { } given ? new StyleValue { Length = given } : null);
    }

    /// <summary>
    /// UiColor.Clear covers a sheet's background with a transparent one; null lets the sheet's
    /// background show again.
    /// </summary>
    public UiColor? BackgroundColor
    {
        get => TryGet(StyleProperty.BackgroundColor, out StyleValue v) ? v.Color : null;
        set => Set(StyleProperty.BackgroundColor, value is { } given ? new StyleValue { Color = given } : null);
    }

    public string? BackgroundImage
    {
        // The text is already a nullable reference, so null is returned both for a missing entry
        // and for an entry without text.
        get => TryGet(StyleProperty.BackgroundImage, out StyleValue v) ? v.Text! : null;
        set => Set(StyleProperty.BackgroundImage, value is { } given ? new StyleValue { Text = given } : null);
    }

    public ScaleMode? BackgroundScaleMode
    {
        get => TryGet(StyleProperty.BackgroundScaleMode, out StyleValue v) ? (ScaleMode)v.Keyword : null;
        set => Set(StyleProperty.BackgroundScaleMode, value is { } given ? new StyleValue { Keyword = (int)given } : null);
    }

    public UiColor? ImageTintColor
    {
        get => TryGet(StyleProperty.ImageTintColor, out StyleValue v) ? v.Color : null;
        set => Set(StyleProperty.ImageTintColor, value is { } given ? new StyleValue { Color = given } : null);
    }

    public UiColor? BorderColor
    {
        get => TryGet(StyleProperty.BorderColor, out StyleValue v) ? v.Color : null;
        set => Set(StyleProperty.BorderColor, value is { } given ? new StyleValue { Color = given } : null);
    }

    /// <summary>
    /// An inherited property: the colour set here also reaches descendants that set none
    /// themselves. After null, the element itself takes the sheet's colour or its parent's.
    /// </summary>
    public UiColor? Color
    {
        get => TryGet(StyleProperty.Color, out StyleValue v) ? v.Color : null;
        set => Set(StyleProperty.Color, value is { } given ? new StyleValue { Color = given } : null);
    }

    /// <summary>
    /// Inherited like the colour, and part of LayoutEquals, so a new size counts as a layout change
    /// for each element that picks it up.
    /// </summary>
    public float? FontSize
    {
        get => TryGet(StyleProperty.FontSize, out StyleValue v) ? v.Number : null;
        set => Set(StyleProperty.FontSize, value is { } given ? new StyleValue { Number = given } : null);
    }

    public float? Opacity
    {
        get => TryGet(StyleProperty.Opacity, out StyleValue v) ? v.Number : null;
        set => Set(StyleProperty.Opacity, value is { } given ? new StyleValue { Number = given } : null);
    }

    /// <summary>
    /// Inherited, unlike Display. It is compared as paint, so hiding an element this way does not
    /// count as a layout change, while Display does.
    /// </summary>
    public Visibility? Visibility
    {
        get => TryGet(StyleProperty.Visibility, out StyleValue v) ? (Visibility)v.Keyword : null;
        set => Set(StyleProperty.Visibility, value is { } given ? new StyleValue { Keyword = (int)given } : null);
    }

    /// <summary>
    /// Moves the drawn element without counting as a layout change, which suits values that change
    /// often better than Left or Top.
    /// </summary>
    public Translate? Translate
    {
        get => TryGet(StyleProperty.Translate, out StyleValue v) ? v.Translate : null;
        set => Set(StyleProperty.Translate, value is { } given ? new StyleValue { Translate = given } : null);
    }

    /// <summary>
    /// Stored in the two-component slot; Vector2.One is the neutral value.
    /// </summary>
    public Vector2? Scale
    {
        get => TryGet(StyleProperty.Scale, out StyleValue v) ? v.Pair : null;
        set => Set(StyleProperty.Scale, value is { } given ? new StyleValue { Pair = given } : null);
    }

    public float? Rotate
    {
        get => TryGet(StyleProperty.Rotate, out StyleValue v) ? v.Number : null;
        set => Set(StyleProperty.Rotate, value is { } given ? new StyleValue { Number = given } : null);
    }

    public Overflow? Overflow
    {
        get => TryGet(StyleProperty.Overflow, out StyleValue v) ? (Overflow)v.Keyword : null;
        set => Set(StyleProperty.Overflow, value is { } given ? new StyleValue { Keyword = (int)given } : null);
    }

    /// <summary>Sets every margin at once.</summary>
    public void SetMargins(Length top, Length right, Length bottom, Length left)
    {
        // The parameters follow the CSS order: top, right, bottom, left. Each assignment goes
        // through Set by itself, so a side that keeps its value costs only the comparison. The
        // parameters cannot be null; to give one side back to the sheets, assign null to its own
        // property.
        MarginTop = top;
        MarginRight = right;
        MarginBottom = bottom;
        MarginLeft = left;
    }

    /// <summary>The transitions of this element (property, duration, delay, curve); null to leave them to the sheets.</summary>
    public IReadOnlyList<StyleTransition>? Transitions
    {
        // There is no getter, because the list is split into four declarations on writing and is
        // not kept as a whole.
        set
        {
            // All four parts have to go together. One left behind would still override its sheet
            // value and be paired with lists from another source.
            if (value is null)
            {
                Set(StyleProperty.TransitionProperty, null);
                Set(StyleProperty.TransitionDuration, null);
                Set(StyleProperty.TransitionDelay, null);
                Set(StyleProperty.TransitionTimingFunction, null);
                return;
            }

            // Turns the list into four parallel arrays in the same order, so entry i of each
            // belongs to transition i. Two transitions with durations 0.2 and 0.5 give two names
            // and the numbers [0.2, 0.5]. The arrays are new, so later changes to the caller's
            // list have no effect. An empty list stores empty arrays, which still override the
            // sheets, unlike null.
            Set(StyleProperty.TransitionProperty, new StyleValue { Names = [.. value.Select(t => t.Property)] });
            Set(StyleProperty.TransitionDuration, new StyleValue { Numbers = [.. value.Select(t => t.Duration)] });
            Set(StyleProperty.TransitionDelay, new StyleValue { Numbers = [.. value.Select(t => t.Delay)] });
            // The curve travels as a number, since the slot holds floats: EaseOut becomes 3.
            Set(StyleProperty.TransitionTimingFunction, new StyleValue { Numbers = [.. value.Select(t => (float)(int)t.Easing)] });
        }
    }

    /// <summary>Reads CSS declarations ("width: 50%; color: red") into this style.</summary>
    public void SetFromText(string css)
    {
        // Collects the whole text first and stores it afterwards, so if parsing throws, this style
        // is left as it was.
        var parsed = new List<StyleDeclaration>();
        var custom = new List<CustomStyleDeclaration>();
        // Empty pieces are dropped, so a trailing semicolon or an empty text adds nothing. Null
        // throws.
        foreach (string item in css.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // Only the first colon separates, so the value may contain more of them. For "width:
            // 50%" the index is 5, giving the name "width" and the value " 50%" with its leading
            // space.
            int colon = item.IndexOf(':');
            // Skips a piece without a colon (-1) and one without a name (0) silently; the rest of
            // the text is still read.
            if (colon > 0)
            {
                StyleValueParser.Parse(item[..colon].Trim(), item[(colon + 1)..], parsed, custom);
            }
        }

        // Adds to what is already set instead of replacing it: properties not named in the text
        // keep their values. Entries are stored in text order, so with "width: 1px; width: 2px"
        // the second one stays.
        foreach (StyleDeclaration declaration in parsed)
        {
            Set(declaration.Property, declaration.Value);
        }
    }

    /// <summary>
    /// Returns the stored value as it is, without sheets, inheritance or running transitions. On
    /// false the out value is only a default and must not be read as a setting.
    /// </summary>
    private bool TryGet(StyleProperty property, out StyleValue value)
    {
        foreach (StyleDeclaration declaration in _declarations)
        {
            if (declaration.Property == property)
            {
                value = declaration.Value;
                return true;
            }
        }

        value = default;
        return false;
    }

    /// <summary>
    /// Adds, replaces or removes one entry. Setting a width for the first time adds it, the same
    /// width again returns early, null removes it, and a second null returns early. Only the calls
    /// that changed the list reach the last line.
    /// </summary>
    private void Set(StyleProperty property, StyleValue? value)
    {
        int index = IndexOf(property);
        if (value is { } given)
        {
            var declaration = new StyleDeclaration(property, given);
            if (index >= 0)
            {
                // The same value again changes nothing: no restyle, no layout pass.
                if (_declarations[index].RawWithVariables is null && _declarations[index].Value.SameAs(given))
                {
                    return;
                }

                // Reached when the value differs or the old entry carries RawWithVariables; the
                // new entry takes its place in the list.
                _declarations[index] = declaration;
            }
            else
            {
                _declarations.Add(declaration);
            }
        }
        else if (index >= 0)
        {
            _declarations.RemoveAt(index);
        }
        else
        {
            // Clearing a property that was not set changes nothing, so the owner is not marked.
            return;
        }

        // Comes after the list is updated, so whatever the owner does in response sees the new
        // values.
        _owner.MarkStyleDirtySelf();
    }

    /// <summary>
    /// Returns the position and not the value, because Set needs it to replace or remove the entry;
    /// -1 means the property is not set here.
    /// </summary>
    private int IndexOf(StyleProperty property)
    {
        for (int i = 0; i < _declarations.Count; i++)
        {
            if (_declarations[i].Property == property)
            {
                return i;
            }
        }

        return -1;
    }
}
