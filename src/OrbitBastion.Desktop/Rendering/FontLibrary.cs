using FontStashSharp;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The fonts text is drawn with: the chain the game ships (Latin and Cyrillic, then Hangul, then Chinese),
/// each later font filling in the letters the earlier ones lack. Without the shipped fonts it falls back
/// to DejaVu Sans from the system.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string FontsFolder = "Fonts";

    /// <summary>The shipped fonts in the order they are asked for a letter.</summary>
    public static readonly string[] Chain =
    [
        FontsFolder + "/DejaVuSans",
        FontsFolder + "/NanumGothic",
        FontsFolder + "/DroidSansFallbackFull",
    ];

    private static readonly string[] SystemFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    private readonly FontSystem _fonts = new();
    private readonly List<FontCoverage> _coverage = [];

    internal FontLibrary(ResourceStore resources, Log log)
    {
        foreach (string path in Chain)
        {
            if (resources.LoadBytes(path) is { } bytes)
            {
                Add(bytes, path, log);
            }
            else
            {
                log.Warning($"Font '{path}' is missing: some letters may not be drawn.");
            }
        }

        if (_coverage.Count == 0 && SystemFallbacks.FirstOrDefault(File.Exists) is { } system)
        {
            Add(File.ReadAllBytes(system), system, log);
        }

        if (!HasFont)
        {
            log.Warning("No font found: texts are not drawn.");
        }
    }

    /// <summary>False when no font could be found.</summary>
    public bool HasFont { get; private set; }

    /// <summary>The font at <paramref name="pixelSize"/> pixels, sizes rounded so few are rasterised.</summary>
    public SpriteFontBase Get(float pixelSize) => _fonts.GetFont(MathF.Max(4f, MathF.Round(pixelSize)));

    /// <summary>True when some font of the chain has a glyph for <paramref name="codePoint"/>.</summary>
    public bool Covers(int codePoint)
    {
        foreach (FontCoverage font in _coverage)
        {
            if (font.Contains(codePoint))
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose() => _fonts.Dispose();

    private void Add(byte[] bytes, string name, Log log)
    {
        try
        {
            _coverage.Add(FontCoverage.Read(bytes));
        }
        catch (InvalidDataException exception)
        {
            log.Warning($"Font '{name}' could not be read: {exception.Message}", exception);
            return;
        }

        _fonts.AddFont(bytes);
        HasFont = true;
    }
}
