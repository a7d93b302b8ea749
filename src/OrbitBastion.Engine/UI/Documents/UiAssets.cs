using System.Numerics;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// An engine's layouts, style sheets and image sizes by resource path: the files come from a library
/// that may be shared with other engines; the element types and the pictures drawn at run time are this
/// engine's own.
/// </summary>
public sealed class UiAssets
{
    private readonly ResourceStore _resources;
    private readonly Dictionary<string, VisualTreeAsset> _layouts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _drawnImageSizes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _inlineSprites = new(StringComparer.Ordinal);

    /// <param name="library">Files already read from the same folder, to share; a library of its own when null.</param>
    public UiAssets(ResourceStore resources, UiAssetLibrary? library = null)
    {
        if (library is not null && library.Root != resources.Root)
        {
            throw new ArgumentException($"The library reads '{library.Root}', the assets are in '{resources.Root}'.", nameof(library));
        }

        _resources = resources;
        Library = library ?? new UiAssetLibrary(resources.Root);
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

    /// <summary>The files read for every screen.</summary>
    public UiAssetLibrary Library { get; }

    /// <summary>The element types layouts may use.</summary>
    public UiElementRegistry Elements { get; } = new();

    /// <summary>Image sizes by path, for panels.</summary>
    public Func<string, Vector2> ImageSize { get; }

    /// <summary>The layout at <paramref name="path"/>; throws naming the path when it is missing.</summary>
    public VisualTreeAsset LoadLayout(string path)
    {
        if (!_layouts.TryGetValue(path, out VisualTreeAsset? layout))
        {
            layout = new VisualTreeAsset(this, Library.GetLayout(path));
            _layouts[path] = layout;
        }

        return layout;
    }

    /// <summary>The style sheet at <paramref name="path"/>; throws naming the path when it is missing.</summary>
    public StyleSheet LoadStyleSheet(string path) => Library.GetStyleSheet(path);

    /// <summary>Starts reading every style sheet of the assets on a worker (see <see cref="UiAssetLibrary.ReadStyleSheetsAhead"/>).</summary>
    public Task ReadStyleSheetsAhead(Log log) => Library.ReadStyleSheetsAhead(log);

    /// <summary>Whether a texture exists at <paramref name="path"/>.</summary>
    public bool ImageExists(string path) => Library.Exists(path);

    /// <summary>The file of a texture, for the host to load.</summary>
    public string? FindImageFile(string path) => _resources.FindFile(path);

    /// <summary>Tells panels the size of a picture that is drawn at run time rather than read from a file.</summary>
    public void SetImageSize(string path, Vector2 size) => _drawnImageSizes[path] = size;

    private string? LookUpInlineSprite(string name) => _inlineSprites.GetValueOrDefault(name);

    // The pixel size is read from the PNG header, so headless runs lay images out as the window does.
    private Vector2 LookUpImageSize(string path) =>
        _drawnImageSizes.TryGetValue(path, out Vector2 size) ? size : Library.GetImageSize(path);
}
