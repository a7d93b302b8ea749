using System.Reflection;
using System.Text.RegularExpressions;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Tests.Data;

/// <summary>The game's own files as a lint reads them: its C# sources, its layouts and its constants.</summary>
internal static partial class GameSources
{
    public static readonly string RepositoryRoot = FindRepositoryRoot();

    public static string AssetsRoot => Path.Combine(RepositoryRoot, "assets");

    /// <summary>Every C# file of the game, with its text; comment lines are blanked, so examples in them count for nothing.</summary>
    public static IEnumerable<(string Path, string Text)> CodeFiles() =>
        Directory.EnumerateFiles(Path.Combine(RepositoryRoot, "src", "OrbitBastion.Game"), "*.cs", SearchOption.AllDirectories)
            .Where(path => !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(path => (path, CommentLine().Replace(File.ReadAllText(path), string.Empty)));

    /// <summary>Every layout file, with its text.</summary>
    public static IEnumerable<(string Path, string Text)> Layouts() =>
        Directory.EnumerateFiles(AssetsRoot, "*.xml", SearchOption.AllDirectories).Select(path => (path, File.ReadAllText(path)));

    /// <summary>The value of every text constant of the game, by declaring type and by field name.</summary>
    public static IReadOnlyList<FieldInfo> TextConstants { get; } =
        [.. typeof(App).Assembly.GetTypes()
            .SelectMany(type => type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(field => field is { IsLiteral: true } && field.FieldType == typeof(string))];

    /// <summary>
    /// The text an argument of a call stands for: a literal, or a constant named alone (looked up in the
    /// types the file declares first) or with its type. Null for anything else (a computed name).
    /// </summary>
    public static string? Resolve(string argument, IReadOnlyCollection<string> typesOfFile)
    {
        argument = argument.Trim();
        if (Literal().Match(argument) is { Success: true } literal)
        {
            return literal.Groups[1].Value;
        }

        if (!Identifier().IsMatch(argument))
        {
            return null;
        }

        string[] parts = argument.Split('.');
        string field = parts[^1];
        List<FieldInfo> candidates = [.. TextConstants.Where(f => f.Name == field)];
        if (parts.Length > 1)
        {
            candidates = [.. candidates.Where(f => f.DeclaringType!.Name == parts[^2])];
        }
        else if (candidates.Where(f => typesOfFile.Contains(f.DeclaringType!.Name)).ToList() is { Count: > 0 } own)
        {
            candidates = own;
        }

        return candidates.Count == 1 ? (string?)candidates[0].GetRawConstantValue() : null;
    }

    /// <summary>The names of the types a file declares, nested ones included.</summary>
    public static IReadOnlyCollection<string> DeclaredTypes(string text) =>
        [.. TypeDeclaration().Matches(text).Select(m => m.Groups[1].Value)];

    private static string FindRepositoryRoot()
    {
        for (DirectoryInfo? at = new(AppContext.BaseDirectory); at is not null; at = at.Parent)
        {
            if (File.Exists(Path.Combine(at.FullName, "OrbitBastion.slnx")))
            {
                return at.FullName;
            }
        }

        throw new DirectoryNotFoundException("The tests run outside the repository: no OrbitBastion.slnx above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex(@"(?m)^\s*//.*$")]
    private static partial Regex CommentLine();

    [GeneratedRegex("""^"([^"\\]*)"$""")]
    private static partial Regex Literal();

    [GeneratedRegex(@"^[A-Z]\w*(\.[A-Z]\w*)*$")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"\b(?:class|struct|record|interface)\s+(\w+)")]
    private static partial Regex TypeDeclaration();
}
