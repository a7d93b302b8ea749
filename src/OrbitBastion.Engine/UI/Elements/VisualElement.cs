using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// A node of the UI tree: a name, style classes, children, an inline and a resolved style, a laid-out
/// rectangle, an enabled state, a picking mode and event callbacks.
/// </summary>
public class VisualElement
{
    private static readonly Dictionary<Type, string> TypeNames = [];

    private readonly List<VisualElement> _children = [];
    private readonly List<string> _classes = [];
    private List<StyleSheet>? _styleSheets;
    private CallbackEntry[] _callbacks = [];
    private string _name = string.Empty;
    private bool _enabledSelf = true;
    private PseudoStates _pseudoStates;
    private Action<MeshGenerationContext>? _generateVisualContent;

    public VisualElement()
    {
        Style = new InlineStyle(this);
        TypeName = TypeNameOf(GetType());
    }

    /// <summary>The element's name, the target of "#name" selectors and of queries by name.</summary>
    public string Name
    {
        get => _name;
        set
        {
            value ??= string.Empty;
            if (_name != value)
            {
                _name = value;
                MarkStyleDirty();
            }
        }
    }

    /// <summary>The name type selectors match ("Button", "Label").</summary>
    public string TypeName { get; }

    public VisualElement? Parent { get; private set; }

    /// <summary>The panel whose tree holds this element, or null.</summary>
    public Panel? Panel { get; private set; }

    /// <summary>The element's own children, in order.</summary>
    public IReadOnlyList<VisualElement> Hierarchy => _children;

    /// <summary>Where <see cref="Add"/> puts children (a scroll view's content, for example).</summary>
    public virtual VisualElement ContentContainer => this;

    /// <summary>The children of <see cref="ContentContainer"/>.</summary>
    public IReadOnlyList<VisualElement> Children => ContentContainer._children;

    public int ChildCount => ContentContainer._children.Count;

    public VisualElement this[int index] => ContentContainer._children[index];

    /// <summary>Values set on this element; they beat every sheet.</summary>
    public InlineStyle Style { get; }

    /// <summary>The style as drawn now (sheets, inline values, inheritance, running transitions).</summary>
    public ComputedStyle ResolvedStyle { get; } = new();

    /// <summary>The style the rules ask for, before transitions.</summary>
    internal ComputedStyle TargetStyle { get; private set; } = new();

    internal ComputedStyle ScratchStyle { get; private set; } = new();

    internal bool HasBeenStyled;
    internal bool StyleDirty = true;
    internal bool ChildStyleDirty;

    /// <summary>The laid-out border box, relative to the parent's border box.</summary>
    public Rect Layout { get; internal set; }

    /// <summary>The border box in panel coordinates (the bounds of its transformed corners).</summary>
    public Rect WorldBound { get; internal set; }

    /// <summary>The element's own coordinates to panel coordinates, after translate, scale and rotate.</summary>
    public Matrix3x2 WorldTransform { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The padding box inside the border, in the element's own coordinates.</summary>
    public Rect PaddingRect
    {
        get
        {
            ComputedStyle s = ResolvedStyle;
            return new Rect(s.BorderLeftWidth, s.BorderTopWidth,
                MathF.Max(0f, Layout.Width - s.BorderLeftWidth - s.BorderRightWidth),
                MathF.Max(0f, Layout.Height - s.BorderTopWidth - s.BorderBottomWidth));
        }
    }

    /// <summary>The content box inside border and padding, in the element's own coordinates.</summary>
    public Rect ContentRect
    {
        get
        {
            ComputedStyle s = ResolvedStyle;
            float w = Layout.Width;
            float h = Layout.Height;
            float left = s.BorderLeftWidth + s.PaddingLeft.Resolve(Parent?.Layout.Width ?? w);
            float top = s.BorderTopWidth + s.PaddingTop.Resolve(Parent?.Layout.Width ?? w);
            float right = s.BorderRightWidth + s.PaddingRight.Resolve(Parent?.Layout.Width ?? w);
            float bottom = s.BorderBottomWidth + s.PaddingBottom.Resolve(Parent?.Layout.Width ?? w);
            return new Rect(left, top, MathF.Max(0f, w - left - right), MathF.Max(0f, h - top - bottom));
        }
    }

    /// <summary>The layout rectangle the last geometry-changed event reported.</summary>
    internal Rect LastLayout = new(float.NaN, float.NaN, float.NaN, float.NaN);

    /// <summary>The clip of the element's ancestors, in panel coordinates.</summary>
    internal Rect ClipRect;

    /// <summary>How far the children are scrolled (a scroll view's content).</summary>
    internal Vector2 ChildrenOffset;

    /// <summary>How the element takes part in picking.</summary>
    public PickingMode PickingMode { get; set; } = PickingMode.Position;

    /// <summary>Whether the element can take the keyboard focus.</summary>
    public bool Focusable { get; set; }

    /// <summary>Anything the game wants to keep with the element.</summary>
    public object? UserData { get; set; }

    public bool EnabledSelf => _enabledSelf;

    /// <summary>True when this element and all its ancestors are enabled.</summary>
    public bool EnabledInHierarchy => _enabledSelf && (Parent is null || Parent.EnabledInHierarchy);

    /// <summary>The pseudo-classes that hold now (hover, active, focus, disabled).</summary>
    public PseudoStates PseudoStates => EnabledInHierarchy ? _pseudoStates : _pseudoStates | PseudoStates.Disabled;

    /// <summary>Builds this element's own geometry each time it is drawn; null for none.</summary>
    public Action<MeshGenerationContext>? GenerateVisualContent
    {
        get => _generateVisualContent;
        set
        {
            if (_generateVisualContent != value)
            {
                _generateVisualContent = value;
                MarkDirtyRepaint();
            }
        }
    }

    /// <summary>The sheets attached here; they apply to this element and everything below it.</summary>
    public IReadOnlyList<StyleSheet> StyleSheets => (IReadOnlyList<StyleSheet>?)_styleSheets ?? [];

    internal List<StyleSheet>? StyleSheetsInternal => _styleSheets;

    internal List<string> ClassListInternal => _classes;

    /// <summary>The element's style classes, in order.</summary>
    public IReadOnlyList<string> GetClasses() => _classes;

    public bool ClassListContains(string className)
    {
        for (int i = 0; i < _classes.Count; i++)
        {
            if (string.Equals(_classes[i], className, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void AddToClassList(string className)
    {
        if (ClassListContains(className))
        {
            return;
        }

        _classes.Add(className);
        MarkStyleDirty();
    }

    public void RemoveFromClassList(string className)
    {
        if (_classes.Remove(className))
        {
            MarkStyleDirty();
        }
    }

    public void ToggleInClassList(string className) => EnableInClassList(className, !ClassListContains(className));

    public void EnableInClassList(string className, bool enable)
    {
        if (enable)
        {
            AddToClassList(className);
        }
        else
        {
            RemoveFromClassList(className);
        }
    }

    public void ClearClassList()
    {
        if (_classes.Count > 0)
        {
            _classes.Clear();
            MarkStyleDirty();
        }
    }

    public void AddStyleSheet(StyleSheet sheet)
    {
        _styleSheets ??= [];
        if (!_styleSheets.Contains(sheet))
        {
            _styleSheets.Add(sheet);
            MarkStyleDirty();
        }
    }

    public void RemoveStyleSheet(StyleSheet sheet)
    {
        if (_styleSheets?.Remove(sheet) == true)
        {
            MarkStyleDirty();
        }
    }

    /// <summary>Enables or disables the element (and so everything below it).</summary>
    public void SetEnabled(bool enabled)
    {
        if (_enabledSelf != enabled)
        {
            _enabledSelf = enabled;
            MarkStyleDirty();
        }
    }

    /// <summary>Appends <paramref name="child"/> to <see cref="ContentContainer"/>, taking it from its old parent.</summary>
    public void Add(VisualElement child) => ContentContainer.InsertOwn(ContentContainer._children.Count, child);

    public void Insert(int index, VisualElement child) => ContentContainer.InsertOwn(index, child);

    /// <summary>Appends a child to this element itself, not to its content container.</summary>
    protected void AddToHierarchy(VisualElement child) => InsertOwn(_children.Count, child);

    public void Remove(VisualElement child)
    {
        if (child.Parent is { } parent && (parent == ContentContainer || parent == this))
        {
            parent.RemoveOwn(child);
        }
        else
        {
            throw new ArgumentException($"'{child.Name}' is not a child of '{Name}'.", nameof(child));
        }
    }

    public void RemoveAt(int index) => ContentContainer.RemoveOwn(ContentContainer._children[index]);

    /// <summary>Removes every child of <see cref="ContentContainer"/>.</summary>
    public void Clear()
    {
        VisualElement container = ContentContainer;
        for (int i = container._children.Count - 1; i >= 0; i--)
        {
            container.RemoveOwn(container._children[i]);
        }
    }

    public int IndexOf(VisualElement child) => ContentContainer._children.IndexOf(child);

    /// <summary>Takes this element out of its parent, if it has one.</summary>
    public void RemoveFromHierarchy() => Parent?.RemoveOwn(this);

    /// <summary>Puts this element last among its siblings (drawn on top).</summary>
    public void BringToFront()
    {
        if (Parent is { } parent)
        {
            parent._children.Remove(this);
            parent._children.Add(this);
            parent.MarkLayoutDirty();
        }
    }

    /// <summary>True when <paramref name="other"/> is this element or lies below it.</summary>
    public bool Contains(VisualElement other)
    {
        for (VisualElement? e = other; e is not null; e = e.Parent)
        {
            if (e == this)
            {
                return true;
            }
        }

        return false;
    }

    public void RegisterCallback<TEvent>(EventCallback<TEvent> callback)
        where TEvent : EventBase
    {
        foreach (CallbackEntry entry in _callbacks)
        {
            if (entry.Callback.Equals(callback))
            {
                return;
            }
        }

        _callbacks = [.. _callbacks, new CallbackEntry(typeof(TEvent), callback, evt =>
        {
            if (evt is TEvent typed)
            {
                callback(typed);
            }
        })];
    }

    public void UnregisterCallback<TEvent>(EventCallback<TEvent> callback)
        where TEvent : EventBase
    {
        int index = Array.FindIndex(_callbacks, e => e.Callback.Equals(callback));
        if (index >= 0)
        {
            CallbackEntry[] next = new CallbackEntry[_callbacks.Length - 1];
            Array.Copy(_callbacks, 0, next, 0, index);
            Array.Copy(_callbacks, index + 1, next, index, _callbacks.Length - index - 1);
            _callbacks = next;
        }
    }

    /// <summary>True when a handler of <typeparamref name="TEvent"/> is registered here.</summary>
    public bool HasCallback<TEvent>()
        where TEvent : EventBase
    {
        foreach (CallbackEntry entry in _callbacks)
        {
            if (entry.EventType == typeof(TEvent))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when this element or one of its ancestors handles <typeparamref name="TEvent"/>, so that sending one is heard.</summary>
    public bool HasCallbackOnPath<TEvent>()
        where TEvent : EventBase
    {
        for (VisualElement? e = this; e is not null; e = e.Parent)
        {
            if (e.HasCallback<TEvent>())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Sends <paramref name="evt"/> to this element, then up the tree while it bubbles.</summary>
    public void SendEvent(EventBase evt)
    {
        evt.Target = this;
        for (VisualElement? current = this; current is not null; current = current.Parent)
        {
            evt.CurrentTarget = current;
            current.HandleEvent(evt);
            if (evt.IsPropagationStopped || !evt.Bubbles)
            {
                break;
            }
        }
    }

    /// <summary>Gives this element the keyboard focus, when it is focusable and in a panel.</summary>
    public void Focus() => Panel?.SetFocus(this);

    /// <summary>Takes the keyboard focus away from this element.</summary>
    public void Blur()
    {
        if (Panel?.FocusedElement == this)
        {
            Panel.SetFocus(null);
        }
    }

    /// <summary>Asks for this element to be drawn again; the rest of the draw list is kept.</summary>
    public void MarkDirtyRepaint()
    {
        RepaintDirty = true;
        for (VisualElement? p = Parent; p is not null; p = p.Parent)
        {
            p.ChildRepaintDirty = true;
        }

        Panel?.MarkRepaint();
    }

    /// <summary>
    /// Asks for a new layout of this element (text or intrinsic size changed). The next pass lays out
    /// only the elements this can move: its ancestors' rows and what changed size below them.
    /// </summary>
    public void MarkLayoutDirty()
    {
        LayoutDirty = true;
        _measureValid = false;
        // A box above that nothing here can move is where the pass starts; the path up to it is laid out.
        VisualElement? boundary = Panel is null ? null : LayoutBoundary.Above(this);
        bool below = true;
        for (VisualElement? p = Parent; p is not null; p = p.Parent)
        {
            p.ChildLayoutDirty |= below;
            below &= !ReferenceEquals(p, boundary);
            // Every ancestor's measured size may rest on this one's, so none of them may reuse it.
            p._measureValid = false;
        }

        MarkDirtyRepaint();
        if (boundary is not null)
        {
            Panel!.MarkLayoutDirtyBelow(boundary);
        }
        else
        {
            Panel?.MarkLayoutDirty();
        }
    }

    /// <summary>Forgets every laid-out and measured size below and at this element (the fonts or the scale changed).</summary>
    internal void InvalidateLayoutTree()
    {
        LayoutDirty = true;
        ChildLayoutDirty = _children.Count > 0;
        RepaintDirty = true;
        ChildRepaintDirty = _children.Count > 0;
        _measureValid = false;
        if (this is TextElement text)
        {
            text.InvalidateText();
        }

        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].InvalidateLayoutTree();
        }
    }

    /// <summary>Panel coordinates to this element's own.</summary>
    public Vector2 WorldToLocal(Vector2 panelPoint) =>
        Matrix3x2.Invert(WorldTransform, out Matrix3x2 inverse) ? Vector2.Transform(panelPoint, inverse) : panelPoint;

    /// <summary>This element's own coordinates to panel coordinates.</summary>
    public Vector2 LocalToWorld(Vector2 localPoint) => Vector2.Transform(localPoint, WorldTransform);

    /// <summary>Whether <paramref name="localPoint"/> lies on the element (its border box by default).</summary>
    public virtual bool ContainsPoint(Vector2 localPoint) =>
        localPoint.X >= 0f && localPoint.Y >= 0f && localPoint.X < Layout.Width && localPoint.Y < Layout.Height;

    /// <summary>The element's own size when nothing constrains it (text, images); NaN for none.</summary>
    protected internal virtual Vector2 MeasureContent(ITextMeasurer measurer, float availableWidth) => new(float.NaN, float.NaN);

    // Two remembered measures: a row asks its children at their natural width and again at the width
    // they get, so one alone would be overwritten back and forth on every pass.
    private bool _measureValid;
    private bool _secondMeasureValid;
    private bool _replaceSecondMeasure;
    private MeasureEntry _measure;
    private MeasureEntry _secondMeasure;

    /// <summary>Set when this element draws differently; its draw commands are written anew.</summary>
    internal bool RepaintDirty = true;

    /// <summary>Set when some element below this one is <see cref="RepaintDirty"/>.</summary>
    internal bool ChildRepaintDirty;

    /// <summary>Where this element's subtree was last drawn.</summary>
    internal DrawCache Drawn;

    /// <summary>Set when something of this element changed that its own layout or size depends on.</summary>
    internal bool LayoutDirty = true;

    /// <summary>Set when some element below this one is <see cref="LayoutDirty"/>.</summary>
    internal bool ChildLayoutDirty;

    /// <summary>The size at which the children were last laid out.</summary>
    internal Vector2 LaidOutSize = new(float.NaN, float.NaN);

    /// <summary>Set while the panel holds this element as a box to lay out on its own.</summary>
    internal bool QueuedAsLayoutBoundary;

    internal bool MeasureCacheValid(float available, float w, float h, float parentW, float parentH, out Vector2 result)
    {
        if (_measureValid && _measure.Matches(available, w, h, parentW, parentH))
        {
            result = _measure.Result;
            return true;
        }

        if (_measureValid && _secondMeasureValid && _secondMeasure.Matches(available, w, h, parentW, parentH))
        {
            result = _secondMeasure.Result;
            return true;
        }

        result = default;
        return false;
    }

    internal void StoreMeasure(float available, float w, float h, float parentW, float parentH, Vector2 result)
    {
        var entry = new MeasureEntry(new Vector4(available, w, h, parentW), parentH, result);
        if (!_measureValid)
        {
            _measure = entry;
            _measureValid = true;
            _secondMeasureValid = false;
            _replaceSecondMeasure = true;
        }
        else if (_replaceSecondMeasure)
        {
            _secondMeasure = entry;
            _secondMeasureValid = true;
            _replaceSecondMeasure = false;
        }
        else
        {
            _measure = entry;
            _replaceSecondMeasure = true;
        }
    }

    private readonly record struct MeasureEntry(Vector4 Key, float ParentH, Vector2 Result)
    {
        public bool Matches(float available, float w, float h, float parentW, float parentH) =>
            SameSize(Key.X, available) && SameSize(Key.Y, w) && SameSize(Key.Z, h) && SameSize(Key.W, parentW) && SameSize(ParentH, parentH);
    }

    private static bool SameSize(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    /// <summary>Reads one attribute of a layout file; false when this type does not know it.</summary>
    protected internal virtual bool ApplyAttribute(string attribute, string value) => false;

    /// <summary>Called for every event that reaches this element, before the registered callbacks.</summary>
    protected virtual void ExecuteDefaultAction(EventBase evt)
    {
    }

    internal void SetPseudoState(PseudoStates state, bool on)
    {
        PseudoStates next = on ? _pseudoStates | state : _pseudoStates & ~state;
        if (next != _pseudoStates)
        {
            _pseudoStates = next;
            MarkStyleDirty();
        }
    }

    /// <summary>Marks this element and everything below it for a new style pass.</summary>
    internal void MarkStyleDirty()
    {
        MatchDirty = true;
        MarkStyleDirtySelf();
    }

    /// <summary>Marks this element and everything below it for a new style pass that keeps the rules it matched (an inline value changed).</summary>
    internal void MarkStyleDirtySelf()
    {
        StyleDirty = true;
        for (VisualElement? p = Parent; p is not null && !p.ChildStyleDirty; p = p.Parent)
        {
            p.ChildStyleDirty = true;
        }

        Panel?.MarkStylesDirty();
    }

    /// <summary>
    /// Set when something the sheets' selectors read changed here (name, classes, states, sheets, parent);
    /// the rules matched then are kept in <see cref="MatchedRules"/> until it is set again.
    /// </summary>
    internal bool MatchDirty = true;

    /// <summary>The rules that held for this element at its last match, weakest first.</summary>
    internal List<MatchedRule>? MatchedRules;

    internal void SwapTargetStyles() => (TargetStyle, ScratchStyle) = (ScratchStyle, TargetStyle);

    internal void SetPanel(Panel? panel)
    {
        if (Panel == panel)
        {
            return;
        }

        Panel? old = Panel;
        if (old is not null)
        {
            old.OnElementDetached(this);
            Panel = null;
            SendEvent(new DetachFromPanelEvent { Panel = old });
        }

        Panel = panel;
        Drawn.Version = 0;
        if (panel is not null)
        {
            HasBeenStyled = false;
            StyleDirty = true;
            SendEvent(new AttachToPanelEvent { Panel = panel });
        }

        foreach (VisualElement child in _children)
        {
            child.SetPanel(panel);
        }
    }

    private void HandleEvent(EventBase evt)
    {
        if (evt.CurrentTarget == evt.Target)
        {
            ExecuteDefaultAction(evt);
        }
        else
        {
            ExecuteDefaultActionOnBubble(evt);
        }

        if (evt is PointerEventBase && !EnabledInHierarchy)
        {
            // A disabled element does not react to the pointer; its ancestors still may.
            return;
        }

        CallbackEntry[] callbacks = _callbacks;
        for (int i = 0; i < callbacks.Length && !evt.IsImmediatePropagationStopped; i++)
        {
            callbacks[i].Invoke(evt);
        }
    }

    /// <summary>Called when an event from a descendant bubbles through this element.</summary>
    protected virtual void ExecuteDefaultActionOnBubble(EventBase evt)
    {
    }

    private void InsertOwn(int index, VisualElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.Contains(this))
        {
            throw new InvalidOperationException($"'{child.Name}' cannot become a child of its own descendant.");
        }

        child.Parent?.RemoveOwn(child);
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        child.Parent = this;
        child.SetPanel(Panel);
        // After joining the panel, so that the panel learns it has an element to style.
        child.MarkStyleDirty();
        child.MarkLayoutDirty();
    }

    private void RemoveOwn(VisualElement child)
    {
        if (_children.Remove(child))
        {
            child.SetPanel(null);
            child.Parent = null;
            MarkLayoutDirty();
        }
    }

    private static string TypeNameOf(Type type)
    {
        lock (TypeNames)
        {
            if (!TypeNames.TryGetValue(type, out string? name))
            {
                name = type.Name;
                int tick = name.IndexOf('`');
                if (tick >= 0)
                {
                    name = name[..tick];
                }

                TypeNames[type] = name;
            }

            return name;
        }
    }

    private readonly record struct CallbackEntry(Type EventType, Delegate Callback, Action<EventBase> Invoke);
}
