using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>An element that shows a text, wrapped to its width unless white-space is nowrap.</summary>
public class TextElement : VisualElement
{
    private string _text = string.Empty;
    private bool _enableRichText;

    public TextElement()
    {
        PickingMode = PickingMode.Position;
    }

    /// <summary>The shown text.</summary>
    public virtual string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(_text, value, StringComparison.Ordinal))
            {
                _text = value;
                MarkLayoutDirty();
            }
        }
    }

    /// <summary>
    /// True reads size, offset, line-break and inline sprite tags in the text (see <see cref="TextLayout"/>);
    /// false shows every character as written, as texts a player typed must be.
    /// </summary>
    public bool EnableRichText
    {
        get => _enableRichText;
        set
        {
            if (_enableRichText != value)
            {
                _enableRichText = value;
                MarkLayoutDirty();
            }
        }
    }

    /// <summary>The lines of the text as last laid out at the width layout gave it: what is drawn.</summary>
    public TextLayout TextLayout { get; } = new();

    // A wrapping text is also measured at widths it does not end up with (a row asks for its natural
    // width); those trials must not replace the drawn lines, or an element that layout does not place
    // again is drawn at the trial's width.
    private readonly TextLayout _trial = new();

    protected internal override Vector2 MeasureContent(ITextMeasurer measurer, float availableWidth)
    {
        if (_text.Length == 0 && ChildCount > 0)
        {
            // A button made of child elements is as large as they are, as any other element.
            return new Vector2(float.NaN, float.NaN);
        }

        ComputedStyle s = ResolvedStyle;
        bool wrap = s.WhiteSpace == WhiteSpace.Normal;
        // Unwrapped text lays out the same at any width, so the drawn lines serve as the measure.
        TextLayout layout = wrap ? _trial : TextLayout;
        layout.Update(measurer, _text, s.FontSize, availableWidth, wrap, _enableRichText);
        return new Vector2(layout.Width, _text.Length == 0 ? 0f : layout.Height);
    }

    /// <summary>Forgets the laid-out lines (the fonts or the scale changed).</summary>
    internal void InvalidateText()
    {
        TextLayout.Invalidate();
        _trial.Invalidate();
    }

    protected internal override bool ApplyAttribute(string attribute, string value)
    {
        if (attribute == "text")
        {
            Text = value;
            return true;
        }

        if (attribute == "enable-rich-text")
        {
            EnableRichText = bool.Parse(value);
            return true;
        }

        return base.ApplyAttribute(attribute, value);
    }

    /// <summary>Lays the text out at the width layout gave it.</summary>
    internal void LayoutTextForDrawing(ITextMeasurer measurer)
    {
        ComputedStyle s = ResolvedStyle;
        TextLayout.Update(measurer, _text, s.FontSize, ContentRect.Width, s.WhiteSpace == WhiteSpace.Normal, _enableRichText);
    }
}
