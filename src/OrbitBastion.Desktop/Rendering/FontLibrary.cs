using System.Text;
using FontStashSharp;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The fonts text is drawn with: the chain the game ships (Latin and Cyrillic, then Hangul, then Chinese),
/// each later font filling in the letters the earlier ones lack. Only the first font is loaded at start;
/// a later one joins the first time a text needs one of its letters, so a player who never reads Korean or
/// Chinese never holds those fonts. Without the shipped fonts it falls back to DejaVu Sans from the system.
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

    // Every font of the chain has the Latin letters; below this no text needs a look at the chain.
    private const int CoveredByFirstFont = 0x0250;

    private static readonly string[] SystemFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    private readonly List<ChainFont> _chain = [];
    private FontSystem _fonts = new();

    internal FontLibrary(ResourceStore resources, Log log)
    {
        foreach (string path in Chain)
        {
            if (resources.FindFile(path) is { } file)
            {
                Add(file, path, log);
            }
            else
            {
                log.Warning($"Font '{path}' is missing: some letters may not be drawn.");
            }
        }

        if (_chain.Count == 0 && SystemFallbacks.FirstOrDefault(File.Exists) is { } system)
        {
            Add(system, system, log);
        }

        if (_chain.Count > 0)
        {
            _chain[0].Loaded = true;
            Rebuild();
        }
        else
        {
            log.Warning("No font found: texts are not drawn.");
        }
    }

    /// <summary>False when no font could be found.</summary>
    public bool HasFont => _chain.Count > 0;

    /// <summary>How many fonts of the chain are loaded now.</summary>
    public int LoadedCount => _chain.Count(f => f.Loaded);

    /// <summary>The font at <paramref name="pixelSize"/> pixels, sizes rounded so few are rasterised.</summary>
    public SpriteFontBase Get(float pixelSize) => _fonts.GetFont(MathF.Max(4f, MathF.Round(pixelSize)));

    /// <summary>True when some font of the chain has a glyph for <paramref name="codePoint"/>.</summary>
    public bool Covers(int codePoint)
    {
        foreach (ChainFont font in _chain)
        {
            if (font.Coverage.Contains(codePoint))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Loads the fonts <paramref name="text"/> needs that are not loaded yet; call before measuring or drawing it.</summary>
    public void Prepare(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (c >= CoveredByFirstFont)
            {
                PrepareSlow(text);
                return;
            }
        }
    }

    public void Dispose() => _fonts.Dispose();

    private void PrepareSlow(ReadOnlySpan<char> text)
    {
        bool added = false;
        foreach (Rune rune in text.EnumerateRunes())
        {
            if (rune.Value < CoveredByFirstFont || IsCoveredByLoaded(rune.Value))
            {
                continue;
            }

            foreach (ChainFont font in _chain)
            {
                if (!font.Loaded && font.Coverage.Contains(rune.Value))
                {
                    font.Loaded = true;
                    added = true;
                    break;
                }
            }
        }

        if (added)
        {
            Rebuild();
        }
    }

    private bool IsCoveredByLoaded(int codePoint)
    {
        foreach (ChainFont font in _chain)
        {
            if (font.Loaded && font.Coverage.Contains(codePoint))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The loaded fonts in the chain's order, so a letter two fonts have comes from the earlier one.</summary>
    private void Rebuild()
    {
        var fonts = new FontSystem();
        foreach (ChainFont font in _chain)
        {
            if (font.Loaded && font.Read() is { } bytes)
            {
                fonts.AddFont(bytes);
            }
        }

        _fonts.Dispose();
        _fonts = fonts;
    }

    // Only the font's character map is read now; the whole file when a text first needs the font.
    private void Add(string file, string name, Log log)
    {
        try
        {
            using FileStream stream = File.OpenRead(file);
            _chain.Add(new ChainFont(FontCoverage.Read(stream), () => File.ReadAllBytes(file)));
        }
        catch (InvalidDataException exception)
        {
            log.Warning($"Font '{name}' could not be read: {exception.Message}", exception);
        }
    }

    private sealed class ChainFont(FontCoverage coverage, Func<byte[]?> read)
    {
        public FontCoverage Coverage { get; } = coverage;

        public bool Loaded { get; set; }

        public byte[]? Read() => read();
    }
}
