/*
 * Turns one CSS declaration at a time into typed values. StyleSheet calls Parse for each property
 * of a rule: custom properties pass through as text, shorthands are split by AddBox, AddFlex and
 * AddTransition, and other names are looked up in Longhands. TryParseValue then chooses the reader
 * for the property and fills the StyleValue member that the property uses. StyleResolver calls
 * TryParseValue again during the style pass for values with var(), once the variables are
 * replaced. Numbers are read with the invariant culture, so the user's locale does not matter.
 */
using System.Globalization;
using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>Turns CSS declarations (name and text) into typed longhand declarations.</summary>
public static class StyleValueParser
{
    /// <summary>
    /// Names are matched without regard to case. Shorthands are missing on purpose of the lookup,
    /// since Parse handles them before it gets here. A new longhand needs an entry in this table,
    /// and also a case in TryParseValue unless its value is a plain length.
    /// </summary>
    private static readonly Dictionary<string, StyleProperty> Longhands = new(StringComparer.OrdinalIgnoreCase)
    {
        ["display"] = StyleProperty.Display,
        ["position"] = StyleProperty.Position,
        ["left"] = StyleProperty.Left,
        ["top"] = StyleProperty.Top,
        ["right"] = StyleProperty.Right,
        ["bottom"] = StyleProperty.Bottom,
        ["width"] = StyleProperty.Width,
        ["height"] = StyleProperty.Height,
        ["min-width"] = StyleProperty.MinWidth,
        ["min-height"] = StyleProperty.MinHeight,
        ["max-width"] = StyleProperty.MaxWidth,
        ["max-height"] = StyleProperty.MaxHeight,
        ["flex-direction"] = StyleProperty.FlexDirection,
        ["flex-wrap"] = StyleProperty.FlexWrap,
        ["flex-grow"] = StyleProperty.FlexGrow,
        ["flex-shrink"] = StyleProperty.FlexShrink,
        ["aspect-ratio"] = StyleProperty.AspectRatio,
        ["flex-basis"] = StyleProperty.FlexBasis,
        ["justify-content"] = StyleProperty.JustifyContent,
        ["align-items"] = StyleProperty.AlignItems,
        ["align-self"] = StyleProperty.AlignSelf,
        ["margin-left"] = StyleProperty.MarginLeft,
        ["margin-top"] = StyleProperty.MarginTop,
        ["margin-right"] = StyleProperty.MarginRight,
        ["margin-bottom"] = StyleProperty.MarginBottom,
        ["padding-left"] = StyleProperty.PaddingLeft,
        ["padding-top"] = StyleProperty.PaddingTop,
        ["padding-right"] = StyleProperty.PaddingRight,
        ["padding-bottom"] = StyleProperty.PaddingBottom,
        ["border-left-width"] = StyleProperty.BorderLeftWidth,
        ["border-top-width"] = StyleProperty.BorderTopWidth,
        ["border-right-width"] = StyleProperty.BorderRightWidth,
        ["border-bottom-width"] = StyleProperty.BorderBottomWidth,
        ["border-color"] = StyleProperty.BorderColor,
        ["border-top-color"] = StyleProperty.BorderColor,
        ["border-top-left-radius"] = StyleProperty.BorderTopLeftRadius,
        ["border-top-right-radius"] = StyleProperty.BorderTopRightRadius,
        ["border-bottom-right-radius"] = StyleProperty.BorderBottomRightRadius,
        ["border-bottom-left-radius"] = StyleProperty.BorderBottomLeftRadius,
        ["background-color"] = StyleProperty.BackgroundColor,
        ["background-image"] = StyleProperty.BackgroundImage,
        ["background-scale-mode"] = StyleProperty.BackgroundScaleMode,
        ["image-tint-color"] = StyleProperty.ImageTintColor,
        ["color"] = StyleProperty.Color,
        ["font-size"] = StyleProperty.FontSize,
        ["text-align"] = StyleProperty.TextAlign,
        ["vertical-align"] = StyleProperty.VerticalAlign,
        ["white-space"] = StyleProperty.WhiteSpace,
        ["overflow"] = StyleProperty.Overflow,
        ["opacity"] = StyleProperty.Opacity,
        ["visibility"] = StyleProperty.Visibility,
        ["translate"] = StyleProperty.Translate,
        ["scale"] = StyleProperty.Scale,
        ["rotate"] = StyleProperty.Rotate,
        ["transition-property"] = StyleProperty.TransitionProperty,
        ["transition-duration"] = StyleProperty.TransitionDuration,
        ["transition-delay"] = StyleProperty.TransitionDelay,
        ["transition-timing-function"] = StyleProperty.TransitionTimingFunction,
    };

    /// <summary>
    /// Used with RemoveEmptyEntries when splitting, so a run of spaces or line breaks counts as one
    /// gap.
    /// </summary>
    private static readonly char[] Spaces = [' ', '\t', '\n', '\r'];

    /// <summary>
    /// Adds the longhands of <paramref name="name"/>: <paramref name="value"/> to <paramref name="into"/>
    /// (custom properties to <paramref name="customInto"/>). Unknown names and unreadable values are skipped.
    /// </summary>
    public static void Parse(string name, string value, List<StyleDeclaration> into, List<CustomStyleDeclaration> customInto)
    {
        // Trimmed first so that trailing space cannot hide the "!important" mark from the test
        // below.
        value = value.Trim();
        if (value.EndsWith("!important", StringComparison.OrdinalIgnoreCase))
        {
            // The mark is cut off so the rest can be parsed: "12px !important" is read as "12px".
            // It is not recorded in the declaration.
            value = value[..^"!important".Length].Trim();
        }

        // Tested before anything else because a custom property has no type of its own; its text
        // is parsed only where var() puts it into a real property. The name is stored with its
        // case unchanged.
        if (name.StartsWith("--", StringComparison.Ordinal))
        {
            customInto.Add(new CustomStyleDeclaration(name, value));
            return;
        }

        // Each shorthand case returns, so these names never reach the longhand lookup.
        switch (name.ToLowerInvariant())
        {
            case "margin":
                AddBox(value, StyleProperty.MarginTop, StyleProperty.MarginRight, StyleProperty.MarginBottom, StyleProperty.MarginLeft, into);
                return;
            case "padding":
                AddBox(value, StyleProperty.PaddingTop, StyleProperty.PaddingRight, StyleProperty.PaddingBottom, StyleProperty.PaddingLeft, into);
                return;
            case "border-width":
                AddBox(value, StyleProperty.BorderTopWidth, StyleProperty.BorderRightWidth, StyleProperty.BorderBottomWidth, StyleProperty.BorderLeftWidth, into);
                return;
            case "border-radius":
                AddBox(value, StyleProperty.BorderTopLeftRadius, StyleProperty.BorderTopRightRadius, StyleProperty.BorderBottomRightRadius, StyleProperty.BorderBottomLeftRadius, into);
                return;
            case "border-right-color" or "border-bottom-color" or "border-left-color":
                // One border colour for all sides; the top one speaks for them.
                return;
            case "flex":
                AddFlex(value, into);
                return;
            case "transition":
                AddTransition(value, into);
                return;
        }

        if (Longhands.TryGetValue(name, out StyleProperty property))
        {
            // Checked before parsing, as the text has no type until the variables are known. The
            // default value stored beside it is not used: StyleResolver looks at the raw text
            // first and parses it for each element.
            if (value.Contains("var(", StringComparison.Ordinal))
            {
                into.Add(new StyleDeclaration(property, default, value));
            }
            else if (TryParseValue(property, value, out StyleValue parsed))
            {
                into.Add(new StyleDeclaration(property, parsed));
            }
        }
    }

    /// <summary>Parses the text of one longhand.</summary>
    public static bool TryParseValue(StyleProperty property, string text, out StyleValue value)
    {
        // Gives the out value a defined content for the cases that fail without setting it.
        value = default;
        text = text.Trim();
        switch (property)
        {
            case StyleProperty.Display:
                // "block" is accepted as another way to write "flex".
                return Keyword(text, out value, ("flex", (int)DisplayStyle.Flex), ("none", (int)DisplayStyle.None), ("block", (int)DisplayStyle.Flex));
            case StyleProperty.Position:
                return Keyword(text, out value, ("relative", (int)Position.Relative), ("absolute", (int)Position.Absolute));
            case StyleProperty.FlexDirection:
                return Keyword(text, out value, ("column", (int)FlexDirection.Column), ("column-reverse", (int)FlexDirection.ColumnReverse),
                    ("row", (int)FlexDirection.Row), ("row-reverse", (int)FlexDirection.RowReverse));
            case StyleProperty.FlexWrap:
                return Keyword(text, out value, ("nowrap", (int)Wrap.NoWrap), ("wrap", (int)Wrap.Wrap));
            case StyleProperty.JustifyContent:
                return Keyword(text, out value, ("flex-start", (int)Justify.FlexStart), ("center", (int)Justify.Center), ("flex-end", (int)Justify.FlexEnd),
                    ("space-between", (int)Justify.SpaceBetween), ("space-around", (int)Justify.SpaceAround), ("space-evenly", (int)Justify.SpaceEvenly));
            case StyleProperty.AlignItems:
            case StyleProperty.AlignSelf:
                // Both properties share one keyword list, so "auto" is accepted for align-items as
                // well as for align-self.
                return Keyword(text, out value, ("auto", (int)Align.Auto), ("flex-start", (int)Align.FlexStart), ("center", (int)Align.Center),
                    ("flex-end", (int)Align.FlexEnd), ("stretch", (int)Align.Stretch));
            case StyleProperty.BackgroundScaleMode:
                return Keyword(text, out value, ("stretch-to-fill", (int)ScaleMode.StretchToFill), ("scale-and-crop", (int)ScaleMode.ScaleAndCrop),
                    ("scale-to-fit", (int)ScaleMode.ScaleToFit));
            case StyleProperty.TextAlign:
                return Keyword(text, out value, ("left", (int)TextAlign.Left), ("center", (int)TextAlign.Center), ("right", (int)TextAlign.Right));
            case StyleProperty.VerticalAlign:
                return Keyword(text, out value, ("top", (int)VerticalAlign.Top), ("middle", (int)VerticalAlign.Middle), ("bottom", (int)VerticalAlign.Bottom));
            case StyleProperty.WhiteSpace:
                return Keyword(text, out value, ("normal", (int)WhiteSpace.Normal), ("nowrap", (int)WhiteSpace.NoWrap));
            case StyleProperty.Overflow:
                return Keyword(text, out value, ("visible", (int)Overflow.Visible), ("hidden", (int)Overflow.Hidden));
            case StyleProperty.Visibility:
                return Keyword(text, out value, ("visible", (int)Visibility.Visible), ("hidden", (int)Visibility.Hidden));
            case StyleProperty.FlexGrow:
            case StyleProperty.FlexShrink:
            case StyleProperty.AspectRatio:
            case StyleProperty.Opacity:
            case StyleProperty.FontSize:
            case StyleProperty.BorderLeftWidth:
            case StyleProperty.BorderTopWidth:
            case StyleProperty.BorderRightWidth:
            case StyleProperty.BorderBottomWidth:
            case StyleProperty.BorderTopLeftRadius:
            case StyleProperty.BorderTopRightRadius:
            case StyleProperty.BorderBottomRightRadius:
            case StyleProperty.BorderBottomLeftRadius:
                // Radii may come as "8px 8px" (horizontal, vertical): the first is used.
                if (TryParseLength(FirstWord(text), out Length number) && number.Unit != LengthUnit.Auto)
                {
                    // Only the number is kept, not its unit. Auto was refused by the test above
                    // because it has no number of its own: its Value is 0 and would pass for a
                    // real zero.
                    value = new StyleValue { Number = number.Value };
                    return true;
                }

                return false;
            case StyleProperty.Color:
            case StyleProperty.BackgroundColor:
            case StyleProperty.BorderColor:
            case StyleProperty.ImageTintColor:
                if (UiColor.TryParse(text, out UiColor color))
                {
                    value = new StyleValue { Color = color };
                    return true;
                }

                return false;
            case StyleProperty.BackgroundImage:
                // "none" gives a null Text and still counts as parsed, so a stronger rule can
                // remove an image that a weaker one set.
                value = new StyleValue { Text = ParseUrl(text) };
                return true;
            case StyleProperty.Translate:
                return TryParseTranslate(text, out value);
            case StyleProperty.Scale:
                return TryParseScale(text, out value);
            case StyleProperty.Rotate:
                if (TryParseAngle(text, out float degrees))
                {
                    // Stored in degrees, whichever unit the text used.
                    value = new StyleValue { Number = degrees };
                    return true;
                }

                return false;
            case StyleProperty.TransitionProperty:
                // The names are not checked against the known properties here; they are stored as
                // written.
                value = new StyleValue { Names = SplitList(text) };
                return true;
            case StyleProperty.TransitionDuration:
            case StyleProperty.TransitionDelay:
                return TryParseTimes(text, out value);
            case StyleProperty.TransitionTimingFunction:
                return TryParseEasings(text, out value);
            default:
                // What is left are the properties measured as a Length: offsets, sizes, margins,
                // paddings and flex-basis. A new property without a case of its own is read as a
                // length too.
                if (TryParseLength(text, out Length length))
                {
                    value = new StyleValue { Length = length };
                    return true;
                }

                return false;
        }
    }

    /// <summary>Reads "auto", "12", "12px" or "50%".</summary>
    public static bool TryParseLength(string text, out Length length)
    {
        // Also what the caller gets on failure, so the return value must be checked to tell a real
        // "auto" from unreadable text.
        length = Length.Auto;
        text = text.Trim();
        // "none" is read like "auto", so "max-width: none" gives a length without a limit to
        // resolve: Resolve returns NaN for it.
        if (text.Equals("auto", StringComparison.OrdinalIgnoreCase) || text.Equals("none", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        // A number without a unit is taken as pixels.
        LengthUnit unit = LengthUnit.Pixel;
        if (text.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            text = text[..^2];
        }
        else if (text.EndsWith('%'))
        {
            text = text[..^1];
            unit = LengthUnit.Percent;
        }

        // Units other than px and % fail here, because their letters are still in the text: "2em"
        // is refused rather than read as 2.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float number))
        {
            length = new Length(number, unit);
            return true;
        }

        return false;
    }

    /// <summary>Reads an ease name into its curve.</summary>
    public static bool TryParseEasing(string text, out EasingMode easing)
    {
        // Unknown text gives false but still sets Ease. The false matters to AddTransition, which
        // uses it to tell a curve from a property name.
        switch (text.Trim().ToLowerInvariant())
        {
            case "ease":
                easing = EasingMode.Ease;
                return true;
            case "linear":
                easing = EasingMode.Linear;
                return true;
            case "ease-in":
                easing = EasingMode.EaseIn;
                return true;
            case "ease-out":
                easing = EasingMode.EaseOut;
                return true;
            case "ease-in-out":
                easing = EasingMode.EaseInOut;
                return true;
            default:
                easing = EasingMode.Ease;
                return false;
        }
    }

    /// <summary>Reads "0.3s" or "300ms" into seconds.</summary>
    public static bool TryParseTime(string text, out float seconds)
    {
        text = text.Trim();
        float factor = 1f;
        // "ms" has to be tested before "s", since "300ms" ends in both; cutting only the "s" would
        // leave "300m", which is not a number. A value without a unit counts as seconds.
        if (text.EndsWith("ms", StringComparison.OrdinalIgnoreCase))
        {
            text = text[..^2];
            factor = 0.001f;
        }
        else if (text.EndsWith('s'))
        {
            text = text[..^1];
        }

        bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds);
        // "300ms" becomes 300 * 0.001 = 0.3. When parsing fails the number is 0, so scaling it
        // changes nothing.
        seconds *= factor;
        return ok;
    }

    /// <summary>
    /// Looks the whole text up in the given pairs, ignoring case. The enum member is stored as its
    /// integer, so whoever reads Keyword must cast it back to the enum that belongs to the same
    /// property.
    /// </summary>
    private static bool Keyword(string text, out StyleValue value, params (string Name, int Value)[] keywords)
    {
        foreach ((string keyword, int number) in keywords)
        {
            if (text.Equals(keyword, StringComparison.OrdinalIgnoreCase))
            {
                value = new StyleValue { Keyword = number };
                return true;
            }
        }

        value = default;
        return false;
    }

    /// <summary>
    /// Expects trimmed text, as TryParseValue passes it; a leading space would make the first word
    /// empty.
    /// </summary>
    private static string FirstWord(string text)
    {
        int space = text.IndexOfAny(Spaces);
        return space < 0 ? text : text[..space];
    }

    /// <summary>
    /// Returns the bare path, or null for "none". Text without a url(...) or resource(...) wrapper
    /// is taken as the path itself.
    /// </summary>
    private static string? ParseUrl(string text)
    {
        if (text.Equals("none", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        int open = text.IndexOf('(');
        if ((text.StartsWith("url", StringComparison.OrdinalIgnoreCase) || text.StartsWith("resource", StringComparison.OrdinalIgnoreCase)) && open >= 0)
        {
            // Cuts at the last closing parenthesis, so a path may contain some of its own:
            // url("a(1).png") keeps a(1).png whole.
            text = text[(open + 1)..text.LastIndexOf(')')];
        }

        // Spaces go before quotes, because a space outside the quotes would stop them from being
        // trimmed.
        return text.Trim().Trim('"', '\'');
    }

    private static bool TryParseTranslate(string text, out StyleValue value)
    {
        value = default;
        string[] parts = text.Split(Spaces, StringSplitOptions.RemoveEmptyEntries);
        // Up to three parts are accepted, but only the first two are read; a third does not make
        // the value fail.
        if (parts.Length is < 1 or > 3 || !TryParseLength(parts[0], out Length x))
        {
            return false;
        }

        // With one part only the horizontal shift is given, so the vertical one is zero: "10px"
        // moves by 10 and 0.
        Length y = Length.Px(0f);
        if (parts.Length > 1 && !TryParseLength(parts[1], out y))
        {
            return false;
        }

        value = new StyleValue { Translate = new Translate(x, y) };
        return true;
    }

    private static bool TryParseScale(string text, out StyleValue value)
    {
        value = default;
        string[] parts = text.Split(Spaces, StringSplitOptions.RemoveEmptyEntries);
        // The parts are plain factors without units, so "50%" is refused. As with translate, a
        // third part is allowed and not read.
        if (parts.Length is < 1 or > 3 || !float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x))
        {
            return false;
        }

        // One factor scales both axes: "2" gives (2, 2), while "2 1" gives (2, 1).
        float y = x;
        if (parts.Length > 1 && !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out y))
        {
            return false;
        }

        value = new StyleValue { Pair = new Vector2(x, y) };
        return true;
    }

    /// <summary>
    /// Converts each unit to degrees with a factor: "0.5turn" gives 0.5 * 360 = 180. A number
    /// without a unit is already in degrees.
    /// </summary>
    private static bool TryParseAngle(string text, out float degrees)
    {
        text = text.Trim();
        float factor = 1f;
        if (text.EndsWith("deg", StringComparison.OrdinalIgnoreCase))
        {
            text = text[..^3];
        }
        else if (text.EndsWith("rad", StringComparison.OrdinalIgnoreCase))
        {
            // "grad" also ends in "rad", but "100grad" leaves "100g" here, which fails to parse
            // and so is refused instead of being taken for radians.
            text = text[..^3];
            factor = 180f / MathF.PI;
        }
        else if (text.EndsWith("turn", StringComparison.OrdinalIgnoreCase))
        {
            text = text[..^4];
            factor = 360f;
        }

        bool ok = float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out degrees);
        degrees *= factor;
        return ok;
    }

    /// <summary>
    /// Empty entries are dropped, so "opacity, , scale" gives two items and blank text gives an
    /// empty array.
    /// </summary>
    private static string[] SplitList(string text) =>
        [.. text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];

    /// <summary>
    /// Keeps the order of the list, so entry i can be paired with entry i of the property names.
    /// </summary>
    private static bool TryParseTimes(string text, out StyleValue value)
    {
        string[] parts = SplitList(text);
        var numbers = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // One unreadable time rejects the whole list; skipping it would shift the later times
            // onto the wrong properties.
            if (!TryParseTime(parts[i], out numbers[i]))
            {
                value = default;
                return false;
            }
        }

        value = new StyleValue { Numbers = numbers };
        return true;
    }

    private static bool TryParseEasings(string text, out StyleValue value)
    {
        string[] parts = SplitList(text);
        // Curves are stored as enum numbers in floats so that they fit the same Numbers member as
        // durations and delays.
        var numbers = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            // An unknown easing falls back to "ease", as a browser would.
            numbers[i] = TryParseEasing(parts[i], out EasingMode easing) ? (int)easing : (int)EasingMode.Ease;
        }

        value = new StyleValue { Numbers = numbers };
        return true;
    }

    /// <summary>
    /// Fills four longhands in clockwise order. For border-radius the four parameters are corners,
    /// starting at the top left, rather than sides.
    /// </summary>
    private static void AddBox(string value, StyleProperty top, StyleProperty right, StyleProperty bottom, StyleProperty left, List<StyleDeclaration> into)
    {
        string[] parts = value.Split(Spaces, StringSplitOptions.RemoveEmptyEntries);
        // An empty value or more than four parts adds nothing at all, so values from weaker rules
        // stay.
        if (parts.Length is < 1 or > 4)
        {
            return;
        }

        // Missing parts are copied from the opposite side, or from the top when there is only one.
        // "4px 8px" gives top and bottom 4 and left and right 8; "1px 2px 3px" gives top 1, right
        // 2, bottom 3 and left 2.
        string t = parts[0];
        string r = parts.Length > 1 ? parts[1] : t;
        string b = parts.Length > 2 ? parts[2] : t;
        string l = parts.Length > 3 ? parts[3] : r;
        AddOne(top, t, into);
        AddOne(right, r, into);
        AddOne(bottom, b, into);
        AddOne(left, l, into);
    }

    private static void AddOne(StyleProperty property, string text, List<StyleDeclaration> into)
    {
        // A part that cannot be read is left out on its own; the other parts of the shorthand are
        // still added.
        if (TryParseValue(property, text, out StyleValue parsed))
        {
            into.Add(new StyleDeclaration(property, parsed));
        }
    }

    private static void AddFlex(string value, List<StyleDeclaration> into)
    {
        string[] parts = value.Split(Spaces, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 1 && parts[0].Equals("none", StringComparison.OrdinalIgnoreCase))
        {
            // Spelled out as no growing, no shrinking and an automatic basis, so that the common
            // path below handles it.
            parts = ["0", "0", "auto"];
        }

        if (parts.Length == 0)
        {
            return;
        }

        // The parts are read by position: grow, shrink, basis. "1" alone gives grow 1, shrink 1
        // and basis 0 pixels, and "2 0 50%" sets all three.
        AddOne(StyleProperty.FlexGrow, parts[0], into);
        AddOne(StyleProperty.FlexShrink, parts.Length > 1 ? parts[1] : "1", into);
        AddOne(StyleProperty.FlexBasis, parts.Length > 2 ? parts[2] : "0", into);
    }

    private static void AddTransition(string value, List<StyleDeclaration> into)
    {
        string[] items = SplitList(value);
        // Four arrays in step, one slot for each comma-separated item. "opacity 0.3s ease-in
        // 100ms, scale 1s" gives the names opacity and scale, durations 0.3 and 1, and delays 0.1
        // and 0.
        var names = new string[items.Length];
        var durations = new float[items.Length];
        var delays = new float[items.Length];
        var easings = new float[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            // Stands when the item names no property, as in "0.3s ease-out".
            names[i] = "all";
            bool durationSeen = false;
            foreach (string word in items[i].Split(Spaces, StringSplitOptions.RemoveEmptyEntries))
            {
                // Words are told apart by their look and not by their place: one that starts with
                // a digit or a dot is tried as a time.
                if (char.IsDigit(word[0]) || word[0] == '.')
                {
                    if (TryParseTime(word, out float seconds))
                    {
                        // The first time in an item is its duration and the next its delay, so the
                        // order of the two matters even though other words may stand between them.
                        if (durationSeen)
                        {
                            delays[i] = seconds;
                        }
                        else
                        {
                            durations[i] = seconds;
                            durationSeen = true;
                        }
                    }
                }
                else if (TryParseEasing(word, out EasingMode easing))
                {
                    easings[i] = (int)easing;
                }
                else
                {
                    // Reached when the word is neither a time nor a known curve, so it is taken as
                    // the property to animate.
                    names[i] = word;
                }
            }
        }

        // All four longhands are added even when the text gives only some of them, so the
        // shorthand also replaces delays and curves left by weaker rules.
        into.Add(new StyleDeclaration(StyleProperty.TransitionProperty, new StyleValue { Names = names }));
        into.Add(new StyleDeclaration(StyleProperty.TransitionDuration, new StyleValue { Numbers = durations }));
        into.Add(new StyleDeclaration(StyleProperty.TransitionDelay, new StyleValue { Numbers = delays }));
        into.Add(new StyleDeclaration(StyleProperty.TransitionTimingFunction, new StyleValue { Numbers = easings }));
    }
}
