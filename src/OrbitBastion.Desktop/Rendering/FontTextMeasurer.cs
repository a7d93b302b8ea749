using System.Text;
using FontStashSharp;
using OrbitBastion.Engine.UI;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Sizes text with the fonts the UI pass draws with, at the pixel size it will be drawn at, so that
/// layout and drawing agree. Without any font it measures like the headless runs.
/// </summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary _fonts;
    private readonly Func<float> _pixelsPerUnit;
    private readonly FixedWidthTextMeasurer _noFont = new();
    private readonly StringBuilder _scratch = new();

    /// <param name="fonts">The font chain.</param>
    /// <param name="pixelsPerUnit">Screen pixels per panel unit, read at every measurement.</param>
    public FontTextMeasurer(FontLibrary fonts, Func<float> pixelsPerUnit)
    {
        _fonts = fonts;
        _pixelsPerUnit = pixelsPerUnit;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        if (!_fonts.HasFont)
        {
            return _noFont.MeasureWidth(text, fontSize);
        }

        if (text.IsEmpty)
        {
            return 0f;
        }

        _fonts.Prepare(text);
        SpriteFontBase font = FontFor(fontSize);
        _scratch.Clear();
        _scratch.Append(text);
        return font.MeasureString(_scratch).X * fontSize / font.FontSize;
    }

    public float LineHeight(float fontSize)
    {
        if (!_fonts.HasFont)
        {
            return _noFont.LineHeight(fontSize);
        }

        SpriteFontBase font = FontFor(fontSize);
        return font.LineHeight * fontSize / font.FontSize;
    }

    private SpriteFontBase FontFor(float fontSize)
    {
        float scale = _pixelsPerUnit();
        return _fonts.Get(fontSize * (scale > 0f ? scale : 1f));
    }
}
