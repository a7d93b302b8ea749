/*
 * Draws a value as the filled part of a background by giving the fill element a width in percent.
 * The constructor builds the background once, with the fill first and the title after it. The
 * setters for the value and both bounds end in UpdateFill, which works from all three fields, so
 * they may be set in any order. Of these setters, only Value sends a change event.
 */
using System.Globalization;

namespace OrbitBastion.Engine.UI;

/// <summary>A bar filled in proportion to <see cref="Value"/> between <see cref="LowValue"/> and <see cref="HighValue"/>, with a title.</summary>
public class ProgressBar : VisualElement
{
    public const string UssClassName = "progress-bar";
    public const string BackgroundClassName = "progress-bar__background";
    public const string ProgressClassName = "progress-bar__progress";
    public const string TitleClassName = "progress-bar__title";

    private readonly VisualElement _progress;
    private readonly Label _title;
    private float _value;
    private float _lowValue;
    private float _highValue = 100f;

    public ProgressBar()
    {
        AddToClassList(UssClassName);
        var background = new VisualElement();
        background.AddToClassList(BackgroundClassName);
        _progress = new VisualElement { PickingMode = PickingMode.Ignore };
        _progress.AddToClassList(ProgressClassName);
        // A text element takes pointer picks by default, so the title opts out as the fill does.
        _title = new Label { PickingMode = PickingMode.Ignore };
        _title.AddToClassList(TitleClassName);
        background.Add(_progress);
        background.Add(_title);
        AddToHierarchy(background);
        UpdateFill();
    }

    public float LowValue
    {
        get => _lowValue;
        set
        {
            _lowValue = value;
            UpdateFill();
        }
    }

    public float HighValue
    {
        get => _highValue;
        set
        {
            _highValue = value;
            UpdateFill();
        }
    }

    /// <summary>The current value; a change raises a <see cref="ChangeEvent{T}"/> of float.</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (_value == value)
            {
                return;
            }

            float previous = _value;
            // Stored as given, even outside the bounds: only the drawn fraction is clamped, so
            // widening the bounds later shows the value correctly.
            _value = value;
            UpdateFill();
            // A bar that moves every frame makes no event nobody would hear.
            if (HasCallbackOnPath<ChangeEvent<float>>())
            {
                SendEvent(new ChangeEvent<float> { PreviousValue = previous, NewValue = value });
            }
        }
    }

    public string Title
    {
        get => _title.Text;
        set => _title.Text = value;
    }

    /// <summary>The filled part.</summary>
    public VisualElement Fill => _progress;

    protected internal override bool ApplyAttribute(string attribute, string value)
    {
        switch (attribute)
        {
            case "value":
                Value = ParseFloat(value);
                return true;
            case "low-value":
                LowValue = ParseFloat(value);
                return true;
            case "high-value":
                HighValue = ParseFloat(value);
                return true;
            case "title":
                Title = value;
                return true;
            default:
                return base.ApplyAttribute(attribute, value);
        }
    }

    /// <summary>
    /// The invariant culture reads "0.5" the same under every regional setting; text that is no
    /// number throws a FormatException.
    /// </summary>
    private static float ParseFloat(string value) => float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);

    private void UpdateFill()
    {
        float range = _highValue - _lowValue;
        // With bounds 20 and 60, a value of 30 gives 10 / 40 = 0.25, so 25 percent; 80 gives 1.5,
        // clamped to 100 percent. Equal or reversed bounds skip the division and leave the bar
        // empty.
        float fraction = range > 0f ? Math.Clamp((_value - _lowValue) / range, 0f, 1f) : 0f;
        _progress.Style.Width = Length.Percent(fraction * 100f);
    }
}
