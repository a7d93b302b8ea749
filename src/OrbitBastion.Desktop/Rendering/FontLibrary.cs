using FontStashSharp;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The fonts text is drawn with: every font the game ships under "Fonts/", else DejaVu Sans from the
/// system, one after another as fallbacks for missing letters.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string FontsFolder = "Fonts";

    private static readonly string[] SystemFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    private readonly FontSystem _fonts = new();

    internal FontLibrary(ResourceStore resources, Log log)
    {
        foreach (string path in resources.ListFolder(FontsFolder))
        {
            if (resources.FindFile(path) is { } file && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
            {
                _fonts.AddFont(File.ReadAllBytes(file));
                HasFont = true;
            }
        }

        if (!HasFont && SystemFallbacks.FirstOrDefault(File.Exists) is { } system)
        {
            _fonts.AddFont(File.ReadAllBytes(system));
            HasFont = true;
        }

        if (!HasFont)
        {
            log.Warning("No font found: texts are not drawn.");
        }
    }

    /// <summary>False when no font could be found.</summary>
    public bool HasFont { get; }

    /// <summary>The font at <paramref name="pixelSize"/> pixels, sizes rounded so few are rasterised.</summary>
    public SpriteFontBase Get(float pixelSize) => _fonts.GetFont(MathF.Max(4f, MathF.Round(pixelSize)));

    public void Dispose() => _fonts.Dispose();
}
