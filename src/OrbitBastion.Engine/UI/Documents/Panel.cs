using System.Numerics;
using OrbitBastion.Engine.Input;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// One UI tree with its root, size and scale: runs the style, layout, transition and drawing passes when
/// something changed, routes pointer and key input to its elements, and picks elements under a point.
/// </summary>
public sealed class Panel
{
    private readonly StyleResolver _styles;
    private readonly FlexLayoutEngine _layout = new();
    private readonly DrawListBuilder _drawBuilder = new();
    private readonly List<VisualElement> _boundaries = [];
    private readonly List<(VisualElement Target, EventBase Event)> _queued = [];
    private readonly List<(VisualElement Target, EventBase Event)> _sending = [];
    private Vector2 _size;
    private VisualElement? _hovered;
    private VisualElement? _captured;
    private VisualElement? _pressTarget;
    private bool _stylesDirty = true;
    private bool _layoutDirty = true;
    private bool _repaintDirty = true;
    private float _scale = 1f;
    private ITextMeasurer _textMeasurer;
    private Func<string, Vector2>? _imageSizes;

    public Panel(ITextMeasurer textMeasurer, Vector2 size)
    {
        _textMeasurer = textMeasurer;
        _size = size;
        _styles = new StyleResolver(this);
        Transitions = new TransitionRunner(this);
        Root = new VisualElement { Name = "panel-root", PickingMode = PickingMode.Ignore };
        Root.SetPanel(this);
    }

    /// <summary>The top of the tree; documents hang their layout under it.</summary>
    public VisualElement Root { get; }

    /// <summary>The panel's size in its own units (the reference resolution's scale).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size != value)
            {
                _size = value;
                _layoutDirty = true;
            }
        }
    }

    /// <summary>Screen pixels per panel unit; text is measured at it, so a change lays everything out anew.</summary>
    public float Scale
    {
        get => _scale;
        set
        {
            if (_scale != value)
            {
                _scale = value;
                InvalidateAllLayout();
            }
        }
    }

    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set
        {
            if (!ReferenceEquals(_textMeasurer, value))
            {
                _textMeasurer = value;
                InvalidateAllLayout();
            }
        }
    }

    /// <summary>The image path of an inline sprite of rich text by its name (null when unknown).</summary>
    public Func<string, string?>? InlineSprites { get; set; }

    /// <summary>The pixel size of a texture by resource path (zero when unknown).</summary>
    public Func<string, Vector2>? ImageSizes
    {
        get => _imageSizes;
        set
        {
            if (_imageSizes != value)
            {
                _imageSizes = value;
                InvalidateAllLayout();
            }
        }
    }

    /// <summary>Reads the system clipboard, for pasting into text fields.</summary>
    public Func<string>? Clipboard { get; set; }

    /// <summary>What to draw, as of the last update.</summary>
    public UiDrawList DrawList { get; } = new();

    public VisualElement? FocusedElement { get; private set; }

    /// <summary>The element under the pointer (the deepest pickable one).</summary>
    public VisualElement? HoveredElement => _hovered;

    /// <summary>The element that gets every pointer event until it lets go.</summary>
    public VisualElement? CapturedElement => _captured;

    /// <summary>True between a press that this panel took and its release.</summary>
    public bool IsPointerHeld { get; private set; }

    /// <summary>Elements restyled so far.</summary>
    public long StyleResolveCount => _styles.ResolvedCount;

    /// <summary>Restyles so far that matched the sheets' rules again (an inline value alone keeps the last match).</summary>
    public long StyleMatchCount => _styles.MatchCount;

    /// <summary>Layout passes so far.</summary>
    public long LayoutPassCount { get; private set; }

    /// <summary>Elements whose children a layout pass placed, so far; an element whose subtree did not change is skipped.</summary>
    public long LaidOutElementCount => _layout.LaidOutCount;

    /// <summary>Subtrees whose draw commands were copied from the last list instead of being built again, so far.</summary>
    public long CopiedSubtreeCount => _drawBuilder.CopiedCount;

    /// <summary>Draw lists built so far.</summary>
    public long DrawListBuildCount { get; private set; }

    /// <summary>True when the next update has work to do.</summary>
    public bool NeedsUpdate => _stylesDirty || _layoutDirty || _repaintDirty || Transitions.Count > 0 || _queued.Count > 0;

    internal TransitionRunner Transitions { get; }

    /// <summary>
    /// Brings styles, layout, transitions and the draw list up to date; <paramref name="realDeltaSeconds"/>
    /// moves the transitions on. Handlers of the events raised may change the tree again; that settles
    /// within the same update, a few rounds at most.
    /// </summary>
    public void Update(float realDeltaSeconds)
    {
        if (Transitions.Count > 0)
        {
            Transitions.Advance(realDeltaSeconds);
        }

        for (int round = 0; round < 4 && NeedsUpdate; round++)
        {
            if (_stylesDirty)
            {
                _stylesDirty = false;
                _styles.Run(Root);
            }

            if (_layoutDirty)
            {
                _layoutDirty = false;
                LayoutPassCount++;
                _layout.Run(Root, _size, TextMeasurer);
                RecordGeometryAndText(_layout.Placed);
                LayOutBoundaries();
                _repaintDirty = true;
            }

            if (_repaintDirty)
            {
                _repaintDirty = false;
                DrawListBuildCount++;
                _drawBuilder.Build(this, DrawList);
            }

            SendQueuedEvents();
            if (Transitions.Count > 0 && !_stylesDirty && !_layoutDirty && _queued.Count == 0)
            {
                break;
            }
        }
    }

    /// <summary>The topmost pickable element under <paramref name="point"/> (panel coordinates), or null.</summary>
    public VisualElement? Pick(Vector2 point) => PickIn(Root, point);

    /// <summary>Every pickable element under <paramref name="point"/>, topmost first.</summary>
    public void PickAll(Vector2 point, List<VisualElement> results) => PickAllIn(Root, point, results);

    /// <summary>Screen pixels (origin top left) to panel coordinates.</summary>
    public Vector2 ScreenToPanel(Vector2 screen) => screen / Scale;

    /// <summary>Panel coordinates to screen pixels (origin top left).</summary>
    public Vector2 PanelToScreen(Vector2 panelPoint) => panelPoint * Scale;

    /// <summary>The pointer moved to <paramref name="point"/>; true when it is over one of this panel's elements.</summary>
    public bool PointerMove(Vector2 point)
    {
        VisualElement? over = Pick(point);
        SetHovered(over, point);
        VisualElement? target = _captured ?? over;
        if (target is not null)
        {
            target.SendEvent(new PointerMoveEvent { Position = point });
        }

        return over is not null;
    }

    /// <summary>The pointer went down at <paramref name="point"/>; false when nothing of this panel is there.</summary>
    public bool PointerDown(Vector2 point, int button = 0)
    {
        VisualElement? target = Pick(point);
        SetHovered(target, point);
        if (target is null)
        {
            return false;
        }

        IsPointerHeld = true;
        _pressTarget = target;
        VisualElement? focusable = target;
        while (focusable is not null && !(focusable.Focusable && focusable.EnabledInHierarchy))
        {
            focusable = focusable.Parent;
        }

        SetFocus(focusable);
        target.SendEvent(new PointerDownEvent { Position = point, Button = button });
        return true;
    }

    /// <summary>The pointer came up at <paramref name="point"/>; a press and release on the same element is a click.</summary>
    public bool PointerUp(Vector2 point, int button = 0)
    {
        VisualElement? over = Pick(point);
        VisualElement? target = _captured ?? over;
        bool held = IsPointerHeld;
        IsPointerHeld = false;
        target?.SendEvent(new PointerUpEvent { Position = point, Button = button });
        _captured = null;
        if (held && _pressTarget is { } pressed && over is not null && CommonAncestor(pressed, over) is { } clicked && clicked.Panel == this)
        {
            clicked.SendEvent(new ClickEvent { Position = point, Button = button });
        }

        _pressTarget = null;
        return target is not null || held;
    }

    /// <summary>
    /// A press and release on the middle of <paramref name="element"/>, as a quick tap there would be, but
    /// aimed at it whatever lies over it: the pad's way of pressing the focused button.
    /// </summary>
    public void Press(VisualElement element)
    {
        if (element.Panel != this)
        {
            return;
        }

        Vector2 point = element.WorldBound.Center;
        IsPointerHeld = true;
        _pressTarget = element;
        VisualElement? focusable = element;
        while (focusable is not null && !(focusable.Focusable && focusable.EnabledInHierarchy))
        {
            focusable = focusable.Parent;
        }

        SetFocus(focusable);
        element.SendEvent(new PointerDownEvent { Position = point });
        VisualElement target = _captured ?? element;
        IsPointerHeld = false;
        target.SendEvent(new PointerUpEvent { Position = point });
        _captured = null;
        if (_pressTarget is { } pressed && pressed.Panel == this)
        {
            pressed.SendEvent(new ClickEvent { Position = point });
        }

        _pressTarget = null;
    }

    /// <summary>The wheel turned over <paramref name="point"/>.</summary>
    public bool Wheel(Vector2 point, float delta)
    {
        VisualElement? target = Pick(point);
        target?.SendEvent(new WheelEvent { Position = point, Delta = delta });
        return target is not null;
    }

    /// <summary>A key or a typed character goes to the focused element.</summary>
    public bool KeyDown(Key key, char character = '\0', bool control = false)
    {
        if (FocusedElement is not { } focused)
        {
            return false;
        }

        var evt = new KeyDownEvent { Key = key, Character = character, Control = control };
        focused.SendEvent(evt);
        return evt.IsPropagationStopped;
    }

    /// <summary>
    /// Sends every pointer event to <paramref name="element"/> until it lets go. An element that held the
    /// pointer before is told it lost it, and the press no longer ends in a click.
    /// </summary>
    public void CapturePointer(VisualElement element)
    {
        if (_captured is { } old && old != element)
        {
            _captured = element;
            _pressTarget = null;
            old.SendEvent(new PointerCaptureOutEvent());
            return;
        }

        _captured = element;
    }

    public void ReleasePointer(VisualElement element)
    {
        if (_captured == element)
        {
            _captured = null;
        }
    }

    /// <summary>Moves the keyboard focus; null takes it away.</summary>
    public void SetFocus(VisualElement? element)
    {
        if (element is not null && (!element.Focusable || element.Panel != this))
        {
            return;
        }

        if (FocusedElement == element)
        {
            return;
        }

        VisualElement? old = FocusedElement;
        FocusedElement = element;
        if (old is not null)
        {
            old.SetPseudoState(PseudoStates.Focus, false);
            old.SendEvent(new BlurEvent());
        }

        if (element is not null)
        {
            element.SetPseudoState(PseudoStates.Focus, true);
            element.SendEvent(new FocusEvent());
        }
    }

    internal void MarkStylesDirty() => _stylesDirty = true;

    private void InvalidateAllLayout()
    {
        Root.InvalidateLayoutTree();
        _layoutDirty = true;
    }

    internal void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>Something below <paramref name="boundary"/> changed that cannot move the boundary itself.</summary>
    internal void MarkLayoutDirtyBelow(VisualElement boundary)
    {
        _layoutDirty = true;
        if (!boundary.QueuedAsLayoutBoundary)
        {
            boundary.QueuedAsLayoutBoundary = true;
            _boundaries.Add(boundary);
        }
    }

    // After the pass from the root, which may have reached some of them already (then there is nothing left to do).
    private void LayOutBoundaries()
    {
        for (int i = 0; i < _boundaries.Count; i++)
        {
            VisualElement boundary = _boundaries[i];
            boundary.QueuedAsLayoutBoundary = false;
            if (ReferenceEquals(boundary.Panel, this))
            {
                _layout.RunBelow(boundary, TextMeasurer);
                RecordGeometryAndText(_layout.Placed);
            }
        }

        _boundaries.Clear();
    }

    internal void MarkRepaint() => _repaintDirty = true;

    internal void QueueEvent(VisualElement target, EventBase evt) => _queued.Add((target, evt));

    internal void OnElementDetached(VisualElement element)
    {
        if (FocusedElement is { } focused && element.Contains(focused))
        {
            FocusedElement = null;
            focused.SetPseudoState(PseudoStates.Focus, false);
        }

        if (_hovered is { } hovered && element.Contains(hovered))
        {
            SetHovered(null, Vector2.Zero);
        }

        if (_captured is { } captured && element.Contains(captured))
        {
            _captured = null;
        }

        if (_pressTarget is { } pressed && element.Contains(pressed))
        {
            _pressTarget = null;
        }

        Transitions.Remove(element);
        _layoutDirty = true;
    }

    private void SendQueuedEvents()
    {
        if (_queued.Count == 0)
        {
            return;
        }

        _sending.Clear();
        _sending.AddRange(_queued);
        _queued.Clear();
        foreach ((VisualElement target, EventBase evt) in _sending)
        {
            if (target.Panel == this)
            {
                target.SendEvent(evt);
            }
        }

        _sending.Clear();
    }

    // Only what the layout pass placed can have moved or changed its text's width.
    private void RecordGeometryAndText(IReadOnlyList<VisualElement> placed)
    {
        for (int i = 0; i < placed.Count; i++)
        {
            VisualElement element = placed[i];
            Rect now = element.Layout;
            if (now != element.LastLayout)
            {
                Rect old = element.LastLayout;
                element.LastLayout = now;
                element.MarkDirtyRepaint();
                if (element.HasCallback<GeometryChangedEvent>())
                {
                    _queued.Add((element, new GeometryChangedEvent { OldRect = old, NewRect = now }));
                }
            }

            if (element is TextElement text)
            {
                text.LayoutTextForDrawing(TextMeasurer);
            }
        }
    }

    private void SetHovered(VisualElement? element, Vector2 point)
    {
        if (_hovered == element)
        {
            return;
        }

        VisualElement? old = _hovered;
        _hovered = element;
        for (VisualElement? e = old; e is not null; e = e.Parent)
        {
            if (element is null || !e.Contains(element))
            {
                e.SetPseudoState(PseudoStates.Hover, false);
                if (e.HasCallback<PointerLeaveEvent>())
                {
                    e.SendEvent(new PointerLeaveEvent { Position = point });
                }
            }
        }

        for (VisualElement? e = element; e is not null; e = e.Parent)
        {
            if (old is null || !e.Contains(old))
            {
                e.SetPseudoState(PseudoStates.Hover, true);
                if (e.HasCallback<PointerEnterEvent>())
                {
                    e.SendEvent(new PointerEnterEvent { Position = point });
                }
            }
        }
    }

    private static VisualElement? CommonAncestor(VisualElement a, VisualElement b)
    {
        for (VisualElement? e = a; e is not null; e = e.Parent)
        {
            if (e.Contains(b))
            {
                return e;
            }
        }

        return null;
    }

    private static bool IsPickable(VisualElement element, Vector2 point) =>
        element.PickingMode == PickingMode.Position
        && element.ResolvedStyle.Visibility == Visibility.Visible
        && element.ContainsPoint(element.WorldToLocal(point));

    private static VisualElement? PickIn(VisualElement element, Vector2 point)
    {
        if (element.ResolvedStyle.Display == DisplayStyle.None || !element.ClipRect.Contains(point))
        {
            return null;
        }

        IReadOnlyList<VisualElement> children = element.Hierarchy;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            if (PickIn(children[i], point) is { } picked)
            {
                return picked;
            }
        }

        return IsPickable(element, point) ? element : null;
    }

    private static void PickAllIn(VisualElement element, Vector2 point, List<VisualElement> results)
    {
        if (element.ResolvedStyle.Display == DisplayStyle.None || !element.ClipRect.Contains(point))
        {
            return;
        }

        IReadOnlyList<VisualElement> children = element.Hierarchy;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            PickAllIn(children[i], point, results);
        }

        if (IsPickable(element, point))
        {
            results.Add(element);
        }
    }
}
