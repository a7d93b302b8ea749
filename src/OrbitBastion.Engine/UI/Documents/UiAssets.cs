using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Engine.UI;

/// <summary>Layouts, style sheets and image sizes by resource path, each read once.</summary>
public sealed class UiAssets
{
    private readonly ResourceStore _resources;
    private readonly Dictionary<string, VisualTreeAsset> _layouts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StyleSheet> _sheets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _imageSizes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _inlineSprites = new(StringComparer.Ordinal);

    // Sheets being read on a worker, by resource path: whoever needs one first reads it, the other waits for it.
    private readonly ConcurrentDictionary<string, Lazy<StyleSheet>> _sheetsAhead = new(StringComparer.Ordinal);

    public UiAssets(ResourceStore resources)
    {
        _resources = resources;
        ImageSize = LookUpImageSize;
        InlineSprite = LookUpInlineSprite;
    }

    /// <summary>The image path of an inline sprite by the name rich texts give it, or null.</summary>
    public Func<string, string?> InlineSprite { get; }

    /// <summary>Lets rich texts show the image at <paramref name="imagePath"/> inline as &lt;sprite name="<paramref name="name"/>"&gt;.</summary>
    public void RegisterInlineSprite(string name, string imagePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(imagePath);
        _inlineSprites[name] = imagePath;
    }

    /// <summary>The element types layouts may use.</summary>
    public UiElementRegistry Elements { get; } = new();

    /// <summary>Image sizes by path, for panels.</summary>
    public Func<string, Vector2> ImageSize { get; }

    /// <summary>The layout at <paramref name="path"/>; throws naming the path when it is missing.</summary>
    public VisualTreeAsset LoadLayout(string path)
    {
        if (!_layouts.TryGetValue(path, out VisualTreeAsset? layout))
        {
            string xml = LoadText(path, ".xml") ?? throw new FileNotFoundException($"No layout at '{path}'.", path);
            layout = VisualTreeAsset.Parse(this, path, xml);
            _layouts[path] = layout;
        }

        return layout;
    }

    /// <summary>The style sheet at <paramref name="path"/>; throws naming the path when it is missing.</summary>
    public StyleSheet LoadStyleSheet(string path)
    {
        if (!_sheets.TryGetValue(path, out StyleSheet? sheet))
        {
            if (_sheetsAhead.TryGetValue(path, out Lazy<StyleSheet>? ahead))
            {
                sheet = ahead.Value;
            }
            else
            {
                string css = LoadText(path, ".css") ?? throw new FileNotFoundException($"No style sheet at '{path}'.", path);
                sheet = StyleSheet.Parse(css, path);
            }

            _sheets[path] = sheet;
        }

        return sheet;
    }

    /// <summary>
    /// Starts reading every style sheet of the assets on a worker, so that the first screens find them
    /// read (the CSS reader's first use is slow). A sheet asked for before the worker reached it is read
    /// on the spot; a failure is logged as a warning and thrown again to whoever loads that sheet.
    /// </summary>
    public Task ReadStyleSheetsAhead(Log log)
    {
        string root = _resources.Root;
        foreach (string file in Directory.EnumerateFiles(root, "*.css", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string path = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            path = path[..^".css".Length];
            _sheetsAhead.TryAdd(path, new Lazy<StyleSheet>(() => StyleSheet.Parse(File.ReadAllText(file), path), LazyThreadSafetyMode.ExecutionAndPublication));
        }

        Lazy<StyleSheet>[] pending = [.. _sheetsAhead.Values];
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

    /// <summary>Whether a texture exists at <paramref name="path"/>.</summary>
    public bool ImageExists(string path) => _resources.Exists(path);

    /// <summary>The file of a texture, for the host to load.</summary>
    public string? FindImageFile(string path) => _resources.FindFile(path);

    // A layout and a sheet may share a name ("Modals/ConfirmDialog"): each looks for its own ending first.
    private string? LoadText(string path, string ending) =>
        _resources.LoadText(path + ending) ?? _resources.LoadText(path);

    // The pixel size is read from the PNG header, so headless runs lay images out as the window does.
    /// <summary>Tells panels the size of a picture that is drawn at run time rather than read from a file.</summary>
    public void SetImageSize(string path, Vector2 size) => _imageSizes[path] = size;

    private string? LookUpInlineSprite(string name) => _inlineSprites.GetValueOrDefault(name);

    private Vector2 LookUpImageSize(string path)
    {
        if (_imageSizes.TryGetValue(path, out Vector2 size))
        {
            return size;
        }

        size = Vector2.Zero;
        if (_resources.FindFile(path) is { } file)
        {
            using FileStream stream = File.OpenRead(file);
            Span<byte> header = stackalloc byte[24];
            if (stream.Read(header) == 24 && header[1] == (byte)'P' && header[2] == (byte)'N' && header[3] == (byte)'G')
            {
                size = new Vector2(BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
            }
        }

        _imageSizes[path] = size;
        return size;
    }
}
