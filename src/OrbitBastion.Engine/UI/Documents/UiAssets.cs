using System.Buffers.Binary;
using System.Numerics;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Engine.UI;

/// <summary>Layouts, style sheets and image sizes by resource path, each read once.</summary>
public sealed class UiAssets
{
    private readonly ResourceStore _resources;
    private readonly Dictionary<string, VisualTreeAsset> _layouts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _imageSizes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _inlineSprites = new(StringComparer.Ordinal);

    /// <param name="styleSheets">Sheets already read from the same folder, to share; a library of its own when null.</param>
    public UiAssets(ResourceStore resources, StyleSheetLibrary? styleSheets = null)
    {
        if (styleSheets is not null && styleSheets.Root != resources.Root)
        {
            throw new ArgumentException($"The style sheets come from '{styleSheets.Root}', the assets from '{resources.Root}'.", nameof(styleSheets));
        }

        _resources = resources;
        StyleSheets = styleSheets ?? new StyleSheetLibrary(resources.Root);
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

    /// <summary>The style sheets, read once for every screen.</summary>
    public StyleSheetLibrary StyleSheets { get; }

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
    public StyleSheet LoadStyleSheet(string path) => StyleSheets.Get(path);

    /// <summary>Starts reading every style sheet of the assets on a worker (see <see cref="StyleSheetLibrary.ReadAllAhead"/>).</summary>
    public Task ReadStyleSheetsAhead(Log log) => StyleSheets.ReadAllAhead(log);

    /// <summary>Whether a texture exists at <paramref name="path"/>.</summary>
    public bool ImageExists(string path) => _resources.Exists(path);

    /// <summary>The file of a texture, for the host to load.</summary>
    public string? FindImageFile(string path) => _resources.FindFile(path);

    // A layout and a sheet may share a name ("Modals/ConfirmDialog"): the layout's own ending is looked for first.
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
