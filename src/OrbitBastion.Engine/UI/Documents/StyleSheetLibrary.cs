using System.Collections.Concurrent;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// The style sheets of one assets folder by resource path, each read once. A read sheet never changes, so
/// every screen of an engine, and every engine on the same folder (a test run, a benchmark), may share one
/// library; safe to use from several threads.
/// </summary>
public sealed class StyleSheetLibrary
{
    private readonly ResourceStore _files;

    // Whoever needs a sheet first reads it; anyone else asking meanwhile waits for that reading.
    private readonly ConcurrentDictionary<string, Lazy<StyleSheet>> _sheets = new(StringComparer.Ordinal);

    public StyleSheetLibrary(string assetsRoot)
    {
        _files = new ResourceStore(assetsRoot);
    }

    /// <summary>The assets folder the sheets come from.</summary>
    public string Root => _files.Root;

    /// <summary>The sheet at <paramref name="path"/>; throws naming the path when there is none.</summary>
    public StyleSheet Get(string path)
    {
        if (!_sheets.TryGetValue(path, out Lazy<StyleSheet>? sheet))
        {
            string file = FindFile(path) ?? throw new FileNotFoundException($"No style sheet at '{path}'.", path);
            sheet = _sheets.GetOrAdd(path, Reading(file, path));
        }

        return sheet.Value;
    }

    /// <summary>
    /// Starts reading every style sheet of the folder on a worker, so that the first screens find them
    /// read (the CSS reader's first use is slow). A sheet asked for before the worker reached it is read
    /// on the spot; a failure is logged as a warning and thrown again to whoever asks for that sheet.
    /// </summary>
    public Task ReadAllAhead(Log log)
    {
        foreach (string file in Directory.EnumerateFiles(Root, "*.css", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string path = Path.GetRelativePath(Root, file).Replace(Path.DirectorySeparatorChar, '/')[..^".css".Length];
            _sheets.TryAdd(path, Reading(file, path));
        }

        Lazy<StyleSheet>[] pending = [.. _sheets.Values];
        Task reading = Task.Run(() =>
        {
            foreach (Lazy<StyleSheet> sheet in pending)
            {
                _ = sheet.Value;
            }
        });
        log.Observe(reading, "Reading the style sheets ahead", LogLevel.Warning);
        return reading;
    }

    private static Lazy<StyleSheet> Reading(string file, string path) =>
        new(() => StyleSheet.Parse(File.ReadAllText(file), path), LazyThreadSafetyMode.ExecutionAndPublication);

    // A layout and a sheet may share a name ("Modals/ConfirmDialog"): only a file with the sheet's own ending is read.
    private string? FindFile(string path)
    {
        lock (_files)
        {
            return _files.FindFile(path + ".css") ?? (path.EndsWith(".css", StringComparison.OrdinalIgnoreCase) ? _files.FindFile(path) : null);
        }
    }
}
