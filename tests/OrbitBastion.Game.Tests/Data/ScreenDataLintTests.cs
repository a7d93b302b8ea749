/*
 * Scans the game's sources and layouts as text and fails when a screen asks for an element name, a
 * class or a translation key that the data does not hold. The patterns at the end find the
 * relevant calls and assignments, and GameSources.Resolve turns their arguments into text; an
 * argument it cannot resolve is skipped rather than reported. Because skipping is silent, each
 * test also demands a minimum number of finds, so a pattern that stops matching cannot pass as a
 * clean result. Misses are gathered in a list first, so one run reports them together.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Tests.Data;

public partial class ScreenDataLintTests
{
    /// <summary>
    /// Works in two passes over the code: a name or class set in one file may be looked up in
    /// another, so the sets must be complete before the first look-up is judged.
    /// </summary>
    [Fact]
    public void Every_element_name_and_class_the_screens_look_up_is_in_a_layout_or_made_by_the_code()
    {
        (HashSet<string> names, HashSet<string> classes) = LayoutNamesAndClasses();
        foreach ((string path, string text) in GameSources.CodeFiles())
        {
            IReadOnlyCollection<string> types = GameSources.DeclaredTypes(text);
            names.UnionWith(Resolved(NameAssignment(), text, types));
            classes.UnionWith(Resolved(ClassAddition(), text, types));
        }

        var missing = new List<string>();
        int checkedLookups = 0;
        foreach ((string path, string text) in GameSources.CodeFiles())
        {
            IReadOnlyCollection<string> types = GameSources.DeclaredTypes(text);
            foreach (Match call in Lookup().Matches(text))
            {
                bool namedOnly = call.Groups["method"].Value == "Query";
                // Splitting an empty string would give one empty argument, hence the separate
                // case. Nested calls cannot add commas here, since the pattern admits no
                // parentheses between the outer ones.
                string[] arguments = call.Groups["args"].Value.Length == 0 ? [] : call.Groups["args"].Value.Split(',');
                for (int i = 0; i < arguments.Length; i++)
                {
                    (string? kind, string argument) = KindOf(arguments[i], namedOnly ? -1 : i);
                    // Skips arguments that are neither a name nor a class, and values that are
                    // computed, ambiguous or empty.
                    if (kind is null || GameSources.Resolve(argument, types) is not { Length: > 0 } value)
                    {
                        continue;
                    }

                    // Counts resolved arguments, not calls: a Q with a literal name and a literal
                    // class adds two.
                    checkedLookups++;
                    if (!(kind == "name" ? names : classes).Contains(value))
                    {
                        missing.Add($"{kind} \"{value}\" in {Path.GetFileName(path)}:{LineOf(text, call.Index)}");
                    }
                }
            }
        }

        Assert.True(checkedLookups > 100, $"Only {checkedLookups} look-ups were found; the scan no longer reads the screens.");
        Assert.True(missing.Count == 0, "Looked up but in no layout:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_translation_key_of_the_layouts_and_the_code_is_in_every_language_the_game_offers()
    {
        // TryAdd keeps the first place a key was seen, so a layout is reported in preference to a
        // constant, and a constant in preference to a call. Ordinal sorting keeps the report in a
        // stable order.
        var keys = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach ((string path, string text) in GameSources.Layouts())
        {
            foreach (XElement element in XDocument.Parse(text).Descendants())
            {
                if (element.Attribute("translate-key")?.Value is { Length: > 0 } key)
                {
                    keys.TryAdd(key, Path.GetFileName(path));
                }
            }
        }

        foreach (var field in GameSources.TextConstants.Where(f => f.Name.EndsWith("Key", StringComparison.Ordinal)))
        {
            // Translation keys are snake case; preference and cloud keys are written in capitals.
            if (field.GetRawConstantValue() is string key && TranslationKeyShape().IsMatch(key))
            {
                keys.TryAdd(key, $"{field.DeclaringType!.Name}.{field.Name}");
            }
        }

        foreach ((string path, string text) in GameSources.CodeFiles())
        {
            IReadOnlyCollection<string> types = GameSources.DeclaredTypes(text);
            foreach (Match call in KeyedCall().Matches(text))
            {
                if (GameSources.Resolve(call.Groups["arg"].Value, types) is { Length: > 0 } key)
                {
                    keys.TryAdd(key, $"{Path.GetFileName(path)}:{LineOf(text, call.Index)}");
                }
            }
        }

        string[] locales = [.. App.AppLangs.Select(l => l.Value)];
        // A language listed twice would have its table checked twice while another might be left
        // out of the list.
        Assert.Equal(locales.Length, locales.Distinct().Count());
        var missing = new List<string>();
        foreach (string locale in locales)
        {
            using JsonDocument table = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameSources.AssetsRoot, "Locales", locale + ".json")));
            foreach ((string key, string usedBy) in keys)
            {
                // Only the presence of a top-level property with exactly this spelling is checked;
                // an empty or untranslated value passes.
                if (!table.RootElement.TryGetProperty(key, out _))
                {
                    missing.Add($"{locale}: \"{key}\" ({usedBy})");
                }
            }
        }

        Assert.True(keys.Count > 100, $"Only {keys.Count} keys were found; the scan no longer reads the screens.");
        Assert.True(missing.Count == 0, "Missing translations:\n" + string.Join("\n", missing));
    }

    private static (HashSet<string> Names, HashSet<string> Classes) LayoutNamesAndClasses()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var classes = new HashSet<string>(StringComparer.Ordinal);
        foreach ((_, string text) in GameSources.Layouts())
        {
            foreach (XElement element in XDocument.Parse(text).Descendants())
            {
                if (element.Attribute("name")?.Value is { Length: > 0 } name)
                {
                    names.Add(name);
                }

                // The attribute holds a space-separated list: "row  wide" adds two classes, and a
                // missing attribute adds none.
                classes.UnionWith((element.Attribute("class")?.Value ?? string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries));
            }
        }

        return (names, classes);
    }

    /// <summary>
    /// Resolve gives null for an argument it cannot pin down, and OfType drops those nulls.
    /// </summary>
    private static IEnumerable<string> Resolved(Regex pattern, string text, IReadOnlyCollection<string> types) =>
        pattern.Matches(text).Select(m => GameSources.Resolve(m.Groups["arg"].Value, types)).OfType<string>();

    // Q(name, className) and TryQ take both by position; Query takes them only by name.
    private static (string? Kind, string Argument) KindOf(string argument, int position)
    {
        argument = argument.Trim();
        // The cut removes the label and its colon, five characters here and ten for the class
        // label; the space that may remain is trimmed by Resolve.
        if (argument.StartsWith("name:", StringComparison.Ordinal))
        {
            return ("name", argument[5..]);
        }

        if (argument.StartsWith("className:", StringComparison.Ordinal))
        {
            return ("class", argument[10..]);
        }

        // Query passes -1, so its unlabelled arguments reach the last arm and are ignored, as is a
        // third argument of Q.
        return position switch
        {
            0 => ("name", argument),
            1 => ("class", argument),
            _ => (null, argument),
        };
    }

    private static int LineOf(string text, int index) => text.AsSpan(0, index).Count('\n') + 1;

    /// <summary>
    /// Accepts an optional type argument between method and parenthesis. A call with another call
    /// among its arguments does not match at all, so it is not checked.
    /// </summary>
    [GeneratedRegex(@"\b(?<method>Q|TryQ|Query)(?:<[\w.]+>)?\((?<args>[^()]*)\)")]
    private static partial Regex Lookup();

    /// <summary>
    /// The look-ahead requires the value to end the expression. Without it, a concatenation such as
    /// Name = "Row" + i would be recorded as the complete name "Row".
    /// </summary>
    [GeneratedRegex(@"\bName\s*=\s*(?<arg>""[^""]*""|[A-Z][\w.]*)(?=\s*[,;)}])")]
    private static partial Regex NameAssignment();

    /// <summary>
    /// Allows a comma after the class, because EnableInClassList takes a second argument.
    /// </summary>
    [GeneratedRegex(@"\b(?:AddToClassList|EnableInClassList)\((?<arg>""[^""]*""|[A-Z][\w.]*)(?=\s*[,)])")]
    private static partial Regex ClassAddition();

    /// <summary>
    /// Covers the translation call written as two underscores and the methods whose whole name is
    /// one of the listed words plus "Key". Another method that takes a key has to be added here to
    /// be scanned.
    /// </summary>
    [GeneratedRegex(@"(?:\b__|\b(?:Title|Description|AddButton|Button|Header|Text)Key)\((?<arg>""[^""]*""|[A-Z][\w.]*)(?=\s*[,)])")]
    private static partial Regex KeyedCall();

    /// <summary>
    /// A single lower-case word also fits, so a constant ending in "Key" with such a value is
    /// treated as a translation key.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9_]*$")]
    private static partial Regex TranslationKeyShape();
}
