using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// The interface files of one assets folder, each read once: style sheets, layouts as written and the
/// pixel sizes of pictures. What is read never changes, so every screen of an engine, and every engine on
/// the same folder (a test run, a benchmark), may share one library; safe to use from several threads.
/// </summary>
public sealed class UiAssetLibrary
{
    private readonly ResourceStore _files;

    // Whoever needs a sheet first reads it; anyone else asking meanwhile waits for that reading.
    private readonly ConcurrentDictionary<string, Lazy<StyleSheet>> _sheets = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, LayoutFile> _layouts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Vector2> _imageSizes = new(StringComparer.Ordinal);

    public UiAssetLibrary(string assetsRoot)
    {
        _files = new ResourceStore(assetsRoot);
    }

    /// <summary>The assets folder the files come from.</summary>
    public string Root => _files.Root;

    /// <summary>The sheet at <paramref name="path"/>; throws naming the path when there is none.</summary>
    public StyleSheet GetStyleSheet(string path)
    {
        if (!_sheets.TryGetValue(path, out Lazy<StyleSheet>? sheet))
        {
            string file = FindFile(path, ".css") ?? throw new FileNotFoundException($"No style sheet at '{path}'.", path);
            sheet = _sheets.GetOrAdd(path, Reading(file, path));
        }

        return sheet.Value;
    }

    /// <summary>The layout at <paramref name="path"/> as written; throws naming the path when it is missing or not valid.</summary>
    public LayoutFile GetLayout(string path)
    {
        if (!_layouts.TryGetValue(path, out LayoutFile? layout))
        {
            string file = FindFile(path, ".xml") ?? throw new FileNotFoundException($"No layout at '{path}'.", path);
            layout = _layouts.GetOrAdd(path, LayoutFile.Parse(path, File.ReadAllText(file)));
        }

        return layout;
    }

    /// <summary>The pixel size of the picture at <paramref name="path"/>, read from its PNG header; zero when there is none.</summary>
    public Vector2 GetImageSize(string path)
    {
        if (!_imageSizes.TryGetValue(path, out Vector2 size))
        {
            size = ReadImageSize(FindFile(path, ending: null));
            _imageSizes.TryAdd(path, size);
        }

        return size;
    }

    /// <summary>Whether a file exists at resource <paramref name="path"/>, with or without its ending.</summary>
    public bool Exists(string path) => FindFile(path, ending: null) is not null;

    /// <summary>
    /// Starts reading every style sheet of the folder on a worker, so that the first screens find them
    /// read (the CSS reader's first use is slow). A sheet asked for before the worker reached it is read
    /// on the spot; a failure is logged as a warning and thrown again to whoever asks for that sheet.
    /// </summary>
    public Task ReadStyleSheetsAhead(Log log)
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

    // A layout and a sheet may share a name ("Modals/ConfirmDialog"): only a file with the kind's own ending is read.
    private string? FindFile(string path, string? ending)
    {
        lock (_files)
        {
            return ending is null ? _files.FindFile(path)
                : _files.FindFile(path + ending) ?? (path.EndsWith(ending, StringComparison.OrdinalIgnoreCase) ? _files.FindFile(path) : null);
        }
    }

    private static Vector2 ReadImageSize(string? file)
    {
        if (file is null)
        {
            return Vector2.Zero;
        }

        using FileStream stream = File.OpenRead(file);
        Span<byte> header = stackalloc byte[24];
        return stream.Read(header) == 24 && header[1] == (byte)'P' && header[2] == (byte)'N' && header[3] == (byte)'G'
            ? new Vector2(BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]))
            : Vector2.Zero;
    }
}
