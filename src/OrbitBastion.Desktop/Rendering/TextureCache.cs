using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Textures by resource path, loaded from PNG once and kept, with their opacity premultiplied. A missing
/// texture is reported once. A texture only borrowed (a sky layer's picture, drawn once into its tile) is
/// freed at the end of the frame, unless something found it to keep meanwhile.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const int DotSize = 64;

    private readonly GraphicsDevice _device;
    private readonly ResourceStore _resources;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D?> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _rendered = new(StringComparer.Ordinal);
    private readonly HashSet<string> _borrowed = new(StringComparer.Ordinal);

    internal TextureCache(GraphicsDevice device, ResourceStore resources, Log log)
    {
        _device = device;
        _resources = resources;
        _log = log;
        WhitePixel = new Texture2D(device, 1, 1);
        WhitePixel.SetData([XnaColor.White]);
        SoftDot = MakeSoftDot(device);
        ClearPixel = new Texture2D(device, 1, 1);
        ClearPixel.SetData([XnaColor.Transparent]);
    }

    /// <summary>One transparent pixel: a picture that is named but not drawn now.</summary>
    public Texture2D ClearPixel { get; }

    /// <summary>One white pixel: lines, trails and untextured sprites.</summary>
    public Texture2D WhitePixel { get; }

    /// <summary>A round dot fading to its edge: particles and stars without a texture of their own.</summary>
    public Texture2D SoftDot { get; }

    /// <summary>Textures loaded from files and kept.</summary>
    internal int LoadedCount => _loaded.Values.Count(t => t is not null);

    /// <summary>What the loaded textures take on the GPU, in bytes.</summary>
    internal long LoadedBytes => _loaded.Values.Sum(t => t is null ? 0L : t.Width * (long)t.Height * 4);

    /// <summary>The texture at <paramref name="path"/>, or <paramref name="fallback"/> (the white pixel when null) when there is none.</summary>
    public Texture2D Get(string? path, Texture2D? fallback = null) =>
        (path is null ? null : Find(path)) ?? fallback ?? WhitePixel;

    /// <summary>The texture at <paramref name="path"/>, or null when the path has none.</summary>
    public Texture2D? Find(string path)
    {
        if (_rendered.TryGetValue(path, out Texture2D? rendered))
        {
            return rendered;
        }

        if (!_loaded.TryGetValue(path, out Texture2D? texture))
        {
            texture = Load(path);
            _loaded[path] = texture;
        }
        else if (_borrowed.Count > 0)
        {
            _borrowed.Remove(path);
        }

        return texture;
    }

    /// <summary>
    /// The texture at <paramref name="path"/> for this frame only, or null when the path has none: one
    /// not kept already is freed by <see cref="FreeBorrowed"/> unless <see cref="Find"/> asks for it first.
    /// </summary>
    public Texture2D? Borrow(string path)
    {
        if (_rendered.TryGetValue(path, out Texture2D? rendered))
        {
            return rendered;
        }

        if (_loaded.TryGetValue(path, out Texture2D? texture))
        {
            return texture;
        }

        texture = Load(path);
        _loaded[path] = texture;
        if (texture is not null)
        {
            _borrowed.Add(path);
        }

        return texture;
    }

    /// <summary>Frees the textures borrowed this frame that nothing found to keep; they load again when next asked for.</summary>
    internal void FreeBorrowed()
    {
        if (_borrowed.Count == 0)
        {
            return;
        }

        foreach (string path in _borrowed)
        {
            _loaded[path]?.Dispose();
            _loaded.Remove(path);
        }

        _borrowed.Clear();
    }

    /// <summary>Makes <paramref name="path"/> show a picture drawn this run (a camera's texture) instead of a file.</summary>
    internal void SetRendered(string path, Texture2D texture) => _rendered[path] = texture;

    public void Dispose()
    {
        foreach (Texture2D? texture in _loaded.Values)
        {
            texture?.Dispose();
        }

        WhitePixel.Dispose();
        SoftDot.Dispose();
        ClearPixel.Dispose();
    }

    private Texture2D? Load(string path)
    {
        string? file = _resources.FindFile(path);
        if (file is null)
        {
            _log.Warning($"No texture at '{path}'.");
            return null;
        }

        try
        {
            using FileStream stream = File.OpenRead(file);
            return Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception exception) when (exception is IOException or InvalidOperationException or ArgumentException)
        {
            _log.Warning($"Texture '{path}' could not be read: {exception.Message}", exception);
            return null;
        }
    }

    private static Texture2D MakeSoftDot(GraphicsDevice device)
    {
        var pixels = new XnaColor[DotSize * DotSize];
        float half = DotSize / 2f;
        for (int y = 0; y < DotSize; y++)
        {
            for (int x = 0; x < DotSize; x++)
            {
                float dx = (x + 0.5f - half) / half;
                float dy = (y + 0.5f - half) / half;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a *= a;
                pixels[y * DotSize + x] = new XnaColor(a, a, a, a);
            }
        }

        var texture = new Texture2D(device, DotSize, DotSize);
        texture.SetData(pixels);
        return texture;
    }
}
