namespace OrbitBastion.Engine.UI;

/// <summary>
/// Turns a press and a release on an element into a click. It reacts only to presses that one of its
/// activation filters accepts: with none left, the element cannot be clicked until a filter is added back.
/// </summary>
public sealed class Clickable
{
    private VisualElement? _target;
    private bool _pressed;

    public Clickable(Action? handler = null)
    {
        if (handler is not null)
        {
            Clicked += handler;
        }
    }

    /// <summary>The presses that may start a click; the primary button by default.</summary>
    public List<ManipulatorActivationFilter> Activators { get; } = [ManipulatorActivationFilter.Primary];

    /// <summary>Raised on each click.</summary>
    public event Action? Clicked;

    /// <summary>Raised on each click with the release event.</summary>
    public event Action<EventBase>? ClickedWithEventInfo;

    /// <summary>The element this clickable listens on.</summary>
    public VisualElement? Target
    {
        get => _target;
        internal set
        {
            if (_target is not null)
            {
                _target.UnregisterCallback<PointerDownEvent>(OnPointerDown);
                _target.UnregisterCallback<PointerUpEvent>(OnPointerUp);
                _target.UnregisterCallback<DetachFromPanelEvent>(OnDetach);
                _target.UnregisterCallback<PointerCaptureOutEvent>(OnCaptureLost);
            }

            _target = value;
            if (_target is not null)
            {
                _target.RegisterCallback<PointerDownEvent>(OnPointerDown);
                _target.RegisterCallback<PointerUpEvent>(OnPointerUp);
                _target.RegisterCallback<DetachFromPanelEvent>(OnDetach);
                _target.RegisterCallback<PointerCaptureOutEvent>(OnCaptureLost);
            }
        }
    }

    private bool Accepts(int button)
    {
        foreach (ManipulatorActivationFilter filter in Activators)
        {
            if (filter.Button == button)
            {
                return true;
            }
        }

        return false;
    }

    private void OnPointerDown(PointerDownEvent evt)
    {
        if (_target is null || !_target.EnabledInHierarchy || !Accepts(evt.Button))
        {
            return;
        }

        // A button inside this one (a card's info button) took the press: the click is its alone.
        if (_target.Panel?.CapturedElement is { } inner && inner != _target && _target.Contains(inner))
        {
            return;
        }

        _pressed = true;
        _target.SetPseudoState(PseudoStates.Active, true);
        _target.Panel?.CapturePointer(_target);
    }

    private void OnPointerUp(PointerUpEvent evt)
    {
        if (_target is null || !_pressed)
        {
            return;
        }

        _pressed = false;
        _target.SetPseudoState(PseudoStates.Active, false);
        _target.Panel?.ReleasePointer(_target);
        if (_target.EnabledInHierarchy && Accepts(evt.Button) && _target.ContainsPoint(_target.WorldToLocal(evt.Position)))
        {
            Clicked?.Invoke();
            ClickedWithEventInfo?.Invoke(evt);
        }
    }

    // A scroll view that starts dragging takes the pointer: the press is no click any more.
    private void OnCaptureLost(PointerCaptureOutEvent evt)
    {
        _pressed = false;
        _target?.SetPseudoState(PseudoStates.Active, false);
    }

    private void OnDetach(DetachFromPanelEvent evt)
    {
        _pressed = false;
        _target?.SetPseudoState(PseudoStates.Active, false);
    }
}
