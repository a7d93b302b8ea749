/*
 * Shows a texture chosen by resource path and reports that texture's size to layout. A new path
 * dirties the layout, because the measured size comes from the panel's ImageSizes lookup for that
 * path; scale mode and tint only request a repaint. Attributes from a layout arrive through
 * ApplyAttribute and go through the same property setters.
 */
using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>An image (a texture by resource path) scaled into the content box.</summary>
public class Image : VisualElement
{
    private string? _imagePath;
    private ScaleMode _scaleMode = ScaleMode.ScaleToFit;
    private UiColor _tintColor = UiColor.White;

    /// <summary>The texture's resource path ("Images/Icons/lock"), or null for none.</summary>
    public string? ImagePath
    {
        get => _imagePath;
        set
        {
            if (_imagePath != value)
            {
                _imagePath = value;
                MarkLayoutDirty();
            }
        }
    }

    public ScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            MarkDirtyRepaint();
        }
    }

    public UiColor TintColor
    {
        get => _tintColor;
        set
        {
            _tintColor = value;
            MarkDirtyRepaint();
        }
    }

    /// <summary>
    /// Measures as zero while there is no path, no panel, no lookup or no size found; the available
    /// width plays no part.
    /// </summary>
    protected internal override Vector2 MeasureContent(ITextMeasurer measurer, float availableWidth) =>
        _imagePath is not null && Panel?.ImageSizes?.Invoke(_imagePath) is { } size && size != Vector2.Zero ? size : Vector2.Zero;

    protected internal override bool ApplyAttribute(string attribute, string value)
    {
        switch (attribute)
        {
            case "src":
            case "image":
                ImagePath = value;
                return true;
            case "scale-mode":
                // A value that does not parse leaves the current mode in place, and the attribute
                // still counts as handled.
                if (StyleValueParser.TryParseValue(StyleProperty.BackgroundScaleMode, value, out StyleValue mode))
                {
                    ScaleMode = (ScaleMode)mode.Keyword;
                }

                return true;
            default:
                return base.ApplyAttribute(attribute, value);
        }
    }
}
