using ExCSS;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// An ordered list of rules, indexed by what their subject asks for (name, class, type or nothing) so
/// that matching an element only looks at rules that could hold for it. A sheet does not change once
/// read, so any number of screens and engines may share it.
/// </summary>
public sealed class StyleSheet
{
    private static readonly List<StyleRule> NoRules = [];

    private readonly List<StyleRule> _rules = [];
    private readonly Dictionary<string, List<StyleRule>> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<StyleRule>> _byClass = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<StyleRule>> _byType = new(StringComparer.Ordinal);
    private readonly List<StyleRule> _universal = [];

    private StyleSheet(string? resourcePath)
    {
        ResourcePath = resourcePath;
    }

    /// <summary>Where the sheet came from, for messages.</summary>
    public string? ResourcePath { get; }

    public IReadOnlyList<StyleRule> Rules => _rules;

    /// <summary>Reads a sheet from CSS text; rules whose selector cannot be read are skipped.</summary>
    public static StyleSheet Parse(string css, string? resourcePath = null)
    {
        var sheet = new StyleSheet(resourcePath);
        var parser = new StylesheetParser(includeUnknownDeclarations: true, tolerateInvalidValues: true);
        Stylesheet parsed = parser.Parse(css);
        var declarations = new List<StyleDeclaration>();
        var custom = new List<CustomStyleDeclaration>();
        foreach (IStyleRule rule in parsed.StyleRules)
        {
            declarations.Clear();
            custom.Clear();
            foreach (IProperty property in rule.Style)
            {
                StyleValueParser.Parse(property.Name, property.Value, declarations, custom);
            }

            StyleDeclaration[] declared = [.. declarations];
            CustomStyleDeclaration[] customDeclared = [.. custom];
            foreach (string selectorText in rule.SelectorText.Split(','))
            {
                if (Selector.TryParse(selectorText) is { } selector)
                {
                    sheet.Add(new StyleRule(selector, declared, customDeclared, sheet._rules.Count));
                }
            }
        }

        return sheet;
    }

    // A sheet is complete once read: engines and screens share it, so nothing adds to it afterwards.
    private void Add(StyleRule rule)
    {
        _rules.Add(rule);
        SelectorPart subject = rule.Selector.Subject;
        if (subject.Name is not null)
        {
            Bucket(_byName, subject.Name).Add(rule);
        }
        else if (subject.Classes.Length > 0)
        {
            Bucket(_byClass, subject.Classes[0]).Add(rule);
        }
        else if (subject.Type is not null)
        {
            Bucket(_byType, subject.Type).Add(rule);
        }
        else
        {
            _universal.Add(rule);
        }
    }

    /// <summary>Adds every rule matching <paramref name="element"/> to <paramref name="matches"/> with <paramref name="sheetIndex"/>.</summary>
    internal void CollectMatches(VisualElement element, int sheetIndex, List<MatchedRule> matches)
    {
        if (element.Name is { Length: > 0 } name)
        {
            Collect(_byName.GetValueOrDefault(name, NoRules), element, sheetIndex, matches);
        }

        List<string> classes = element.ClassListInternal;
        for (int i = 0; i < classes.Count; i++)
        {
            if (_byClass.TryGetValue(classes[i], out List<StyleRule>? rules))
            {
                Collect(rules, element, sheetIndex, matches);
            }
        }

        Collect(_byType.GetValueOrDefault(element.TypeName, NoRules), element, sheetIndex, matches);
        Collect(_universal, element, sheetIndex, matches);
    }

    private static void Collect(List<StyleRule> rules, VisualElement element, int sheetIndex, List<MatchedRule> matches)
    {
        for (int i = 0; i < rules.Count; i++)
        {
            StyleRule rule = rules[i];
            if (rule.Selector.Matches(element))
            {
                matches.Add(new MatchedRule(rule, sheetIndex));
            }
        }
    }

    private static List<StyleRule> Bucket(Dictionary<string, List<StyleRule>> index, string key)
    {
        if (!index.TryGetValue(key, out List<StyleRule>? bucket))
        {
            bucket = [];
            index[key] = bucket;
        }

        return bucket;
    }
}
