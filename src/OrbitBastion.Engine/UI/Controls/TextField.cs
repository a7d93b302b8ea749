/*
 * Collects typed characters in one string and mirrors it into an inner text element that displays
 * it. A press focuses the field; key events then reach OnKeyDown, which builds a whole new string
 * and assigns it to Value. That setter applies the length limit, updates the shown text and sends
 * the change event. Editing happens at the end of the text only, as no caret position is kept.
 */
using OrbitBastion.Engine.Input;

namespace OrbitBastion.Engine.UI;

/// <summary>A one-line text the player types into while it has the focus.</summary>
public class TextField : VisualElement
{
    public const string UssClassName = "text-field";
    public const string InputClassName = "text-field__input";
    public const string LabelClassName = "text-field__label";

    private readonly TextElement _shown;
    private string _value = string.Empty;

    public TextField()
    {
        AddToClassList(UssClassName);
        Focusable = true;
        Style.FlexDirection = FlexDirection.Row;
        TextInput = new VisualElement { Name = "text-input" };
        TextInput.AddToClassList(InputClassName);
        TextInput.Style.FlexGrow = 1f;
        _shown = new TextElement { PickingMode = PickingMode.Ignore };
        TextInput.Add(_shown);
        AddToHierarchy(TextInput);
        RegisterCallback<KeyDownEvent>(OnKeyDown);
        RegisterCallback<PointerDownEvent>(_ => Focus());
    }

    /// <summary>The box the text is typed into.</summary>
    public VisualElement TextInput { get; }

    /// <summary>The most characters the field takes; -1 for no limit.</summary>
    public int MaxLength { get; set; } = -1;

    /// <summary>The typed text; a change raises a <see cref="ChangeEvent{T}"/> of string.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= string.Empty;
            // With a limit of 3, "abcd" becomes "abc". The cut comes before the comparison below,
            // so typing into a full field yields the same text and raises no change.
            if (MaxLength >= 0 && value.Length > MaxLength)
            {
                value = value[..MaxLength];
            }

            if (string.Equals(_value, value, StringComparison.Ordinal))
            {
                return;
            }

            // The field and the shown text are both updated before the event goes out, so a
            // handler that reads Value gets the new text.
            string previous = _value;
            _value = value;
            _shown.Text = value;
            SendEvent(new ChangeEvent<string> { PreviousValue = previous, NewValue = value });
        }
    }

    /// <summary>Sets the text without raising a change.</summary>
    public void SetValueWithoutNotify(string value)
    {
        _value = value ?? string.Empty;
        _shown.Text = _value;
    }

    /// <summary>True while the field has the keyboard focus.</summary>
    public bool IsFocused => Panel?.FocusedElement == this;

    protected internal override bool ApplyAttribute(string attribute, string value)
    {
        switch (attribute)
        {
            case "value":
            case "text":
                SetValueWithoutNotify(value);
                return true;
            case "max-length":
                MaxLength = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            default:
                return base.ApplyAttribute(attribute, value);
        }
    }

    private void OnKeyDown(KeyDownEvent evt)
    {
        if (!EnabledInHierarchy)
        {
            return;
        }

        // Control characters fail this test and fall through to the key checks, so a Backspace
        // that carries a character still deletes.
        if (evt.Character != '\0' && !char.IsControl(evt.Character))
        {
            Value = _value + evt.Character;
        }
        else if (evt.Key == Key.Backspace && _value.Length > 0)
        {
            Value = _value[..^1];
        }
        else if (evt.Key is Key.Enter or Key.Escape)
        {
            Blur();
        }
        else if (evt.Key == Key.V && evt.Control && Panel?.Clipboard is { } clipboard)
        {
            // Pasted text is appended with each '\n' turned into a space, and the setter cuts the
            // result to the limit.
            Value = _value + clipboard().Replace('\n', ' ');
        }
        else
        {
            // Keys without a use here, including Backspace on an empty field, are not stopped, so
            // other handlers can still react to them.
            return;
        }

        evt.StopPropagation();
    }
}
