namespace OrbitBastion.Engine.Resources;

/// <summary>
/// Resources by path under the assets folder, with or without their file ending:
/// "Locales/en-US" finds "assets/Locales/en-US.json".
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] KnownEndings =
        [".json", ".txt", ".xml", ".css", ".png", ".jpg", ".wav", ".ogg", ".ttf", ".otf", ".db", ".bytes"];

    private readonly Dictionary<string, string?> _resolved = new(StringComparer.Ordinal);

    public ResourceStore(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The assets folder.</summary>
    public string Root { get; }

    /// <summary>Finds the assets folder beside the running program, or in a parent folder (tests, tools).</summary>
    public static string FindDefaultRoot()
    {
        for (string? dir = AppContext.BaseDirectory; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            string candidate = Path.Combine(dir, "assets");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"No 'assets' folder beside {AppContext.BaseDirectory} or above it.");
    }

    /// <summary>The file of resource <paramref name="path"/>, or null when there is none.</summary>
    public string? FindFile(string path)
    {
        if (_resolved.TryGetValue(path, out string? cached))
        {
            return cached;
        }

        string? found = null;
        if (IsInside(path))
        {
            string basePath = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
            if (File.Exists(basePath))
            {
                found = basePath;
            }
            else
            {
                foreach (string ending in KnownEndings)
                {
                    if (File.Exists(basePath + ending))
                    {
                        found = basePath + ending;
                        break;
                    }
                }
            }
        }

        _resolved[path] = found;
        return found;
    }

    public bool Exists(string path) => FindFile(path) is not null;

    /// <summary>The text of resource <paramref name="path"/>, or null when there is none.</summary>
    public string? LoadText(string path) => FindFile(path) is { } file ? File.ReadAllText(file) : null;

    /// <summary>The bytes of resource <paramref name="path"/>, or null when there is none.</summary>
    public byte[]? LoadBytes(string path) => FindFile(path) is { } file ? File.ReadAllBytes(file) : null;

    /// <summary>The resource paths (without endings) of the files directly in folder <paramref name="folder"/>, by name.</summary>
    public IReadOnlyList<string> ListFolder(string folder)
    {
        if (!IsInside(folder))
        {
            return [];
        }

        string dir = Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir))
        {
            return [];
        }

        return [.. Directory.EnumerateFiles(dir)
            .Where(f => !f.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
            .Select(f => folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)];
    }

    // Resource paths come from game data; none may reach outside the assets folder.
    private bool IsInside(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path))
        {
            return false;
        }

        string full = Path.GetFullPath(Path.Combine(Root, path));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
