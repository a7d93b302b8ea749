using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>A clipped viewport over a taller content, scrolled by the wheel or by dragging.</summary>
public class ScrollView : VisualElement
{
    public const string UssClassName = "scroll-view";
    public const string ContentClassName = "scroll-view__content";

    /// <summary>Pixels per wheel notch.</summary>
    public const float WheelStep = 60f;

    /// <summary>How far the pointer moves before a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    private readonly VisualElement _content;
    private Vector2 _scrollOffset;
    private Vector2? _dragStart;
    private Vector2 _offsetAtDragStart;
    private bool _dragging;

    public ScrollView()
    {
        AddToClassList(UssClassName);
        Style.Overflow = Overflow.Hidden;
        _content = new VisualElement { Name = "scroll-view-content" };
        _content.AddToClassList(ContentClassName);
        _content.Style.Position = Position.Absolute;
        _content.Style.Left = 0f;
        _content.Style.Right = 0f;
        _content.Style.Top = 0f;
        AddToHierarchy(_content);
        RegisterCallback<WheelEvent>(OnWheel);
        RegisterCallback<PointerDownEvent>(OnPointerDown);
        RegisterCallback<PointerMoveEvent>(OnPointerMove);
        RegisterCallback<PointerUpEvent>(OnPointerUp);
        RegisterCallback<PointerCaptureOutEvent>(_ => EndDrag());
        // Content that shrank or a viewport that grew (a resized window) must not leave the view past the end.
        _content.RegisterCallback<GeometryChangedEvent>(_ => ScrollOffset = _scrollOffset);
        RegisterCallback<GeometryChangedEvent>(_ => ScrollOffset = _scrollOffset);
    }

    /// <summary>True while the pointer drags the content.</summary>
    public bool IsDragging => _dragging;

    public override VisualElement ContentContainer => _content;

    /// <summary>How far the content is scrolled, from 0 to its height beyond the viewport.</summary>
    public Vector2 ScrollOffset
    {
        get => _scrollOffset;
        set
        {
            Rect viewport = PaddingRect;
            float maxX = MathF.Max(0f, _content.Layout.Width - viewport.Width);
            float maxY = MathF.Max(0f, _content.Layout.Height - viewport.Height);
            var clamped = new Vector2(Math.Clamp(value.X, 0f, maxX), Math.Clamp(value.Y, 0f, maxY));
            if (clamped != _scrollOffset)
            {
                _scrollOffset = clamped;
                ChildrenOffset = clamped;
                MarkDirtyRepaint();
            }
        }
    }

    /// <summary>Scrolls so that <paramref name="child"/> is in view.</summary>
    public void ScrollTo(VisualElement child)
    {
        float top = 0f;
        for (VisualElement? e = child; e is not null && e != _content; e = e.Parent)
        {
            top += e.Layout.Y;
        }

        if (top < _scrollOffset.Y)
        {
            ScrollOffset = new Vector2(_scrollOffset.X, top);
        }
        else if (top + child.Layout.Height > _scrollOffset.Y + PaddingRect.Height)
        {
            ScrollOffset = new Vector2(_scrollOffset.X, top + child.Layout.Height - PaddingRect.Height);
        }
    }

    private void OnWheel(WheelEvent evt)
    {
        ScrollOffset = _scrollOffset - new Vector2(0f, evt.Delta * WheelStep);
        evt.StopPropagation();
    }

    private void OnPointerDown(PointerDownEvent evt)
    {
        _dragStart = evt.Position;
        _offsetAtDragStart = _scrollOffset;
        _dragging = false;
    }

    private void OnPointerMove(PointerMoveEvent evt)
    {
        if (_dragStart is not { } start || Panel is not { IsPointerHeld: true })
        {
            _dragStart = null;
            return;
        }

        Vector2 moved = evt.Position - start;
        if (!_dragging && MathF.Abs(moved.Y) >= DragThreshold)
        {
            // From here on the press scrolls: the button under it lets go without a click.
            _dragging = true;
            Panel.CapturePointer(this);
        }

        if (_dragging)
        {
            ScrollOffset = _offsetAtDragStart - new Vector2(0f, moved.Y);
            // A scroll view inside another keeps the drag to itself.
            evt.StopPropagation();
        }
    }

    private void OnPointerUp(PointerUpEvent evt)
    {
        if (_dragging)
        {
            Panel?.ReleasePointer(this);
            evt.StopPropagation();
        }

        EndDrag();
    }

    private void EndDrag()
    {
        _dragStart = null;
        _dragging = false;
    }
}
