using System.Numerics;
using System.Runtime.InteropServices;
using OrbitBastion.Engine.Input;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// Moves a focus between the buttons of the topmost screen that has any, for players without a mouse:
/// the pad's stick or D-pad and the keyboard's arrows move it, Tab walks the buttons in reading order,
/// and A or Enter presses the focused one as a tap on it would. What a tap could not reach (a locked
/// button, one under an overlay, a hidden one) the focus skips; a button in a scroll view is scrolled
/// into view, and the right stick scrolls the screen's list (one without buttons, too). A ring shows the
/// focus while the pad or the keys drive it and hides when the mouse moves.
/// </summary>
public sealed class FocusNavigator
{
    public const string RingName = "focus-ring";
    public const string RingClass = "focus-ring";

    /// <summary>Panel units the ring stands out around the focused button.</summary>
    public const float RingOutset = 10f;

    /// <summary>A held direction moves once, then again after this delay and every <see cref="RepeatSeconds"/>.</summary>
    public const float RepeatDelaySeconds = 0.4f;

    public const float RepeatSeconds = 0.12f;

    /// <summary>Panel units a list scrolls per second with the right stick pushed all the way.</summary>
    public const float StickScrollSpeed = 1400f;

    private const PadButtons PadUp = PadButtons.DPadUp | PadButtons.StickUp;
    private const PadButtons PadDown = PadButtons.DPadDown | PadButtons.StickDown;
    private const PadButtons PadLeft = PadButtons.DPadLeft | PadButtons.StickLeft;
    private const PadButtons PadRight = PadButtons.DPadRight | PadButtons.StickRight;

    private static readonly PadButtons[] PadDirections = [PadUp, PadDown, PadLeft, PadRight];

    // Read when a ring is first shown: the style reader's first use is slow, and most runs never show a ring.
    private static readonly Lazy<StyleSheet> DefaultRingStyle = new(() => StyleSheet.Parse(
        ".focus-ring { position: absolute; border-width: 6px; border-color: #ffffff; border-radius: 26px; }"));

    private readonly List<VisualElement> _targets = [];
    private readonly List<VisualElement> _row = [];
    private readonly List<VisualElement> _units = [];
    private readonly List<VisualElement> _inList = [];
    private readonly Dictionary<VisualElement, ScrollView> _listOf = [];
    private readonly Comparison<VisualElement> _byY;
    private readonly Comparison<VisualElement> _byX;
    private readonly Func<VisualElement, Rect> _unscrolled;
    private Func<VisualElement, Rect> _rectOf = Shown;
    private static readonly Func<VisualElement, Rect> Shown = static e => e.WorldBound;
    private readonly Dictionary<Panel, VisualElement> _remembered = [];
    private readonly List<Panel> _forget = [];
    private readonly VisualElement _ring;
    private Panel? _targetsPanel;
    private long _targetsVersion = -1;
    private PadButtons _repeating;
    private float _repeatIn;
    private Rect _ringRect;

    public FocusNavigator()
    {
        _ring = new VisualElement { Name = RingName, PickingMode = PickingMode.Ignore };
        _ring.AddToClassList(RingClass);
        _unscrolled = Unscrolled;
        // Made once: sorting with a comparer object would make a delegate of it on every sort.
        _byY = (a, b) => _rectOf(a).Center.Y.CompareTo(_rectOf(b).Center.Y);
        _byX = (a, b) => _rectOf(a).Center.X.CompareTo(_rectOf(b).Center.X);
    }

    /// <summary>The focused button, or null.</summary>
    public VisualElement? Focused { get; private set; }

    /// <summary>True while the ring is shown: the last input was the pad or a navigation key.</summary>
    public bool RingShown { get; private set; }

    /// <summary>The ring element, while shown (it lives in the focused button's panel).</summary>
    public VisualElement Ring => _ring;

    /// <summary>While one of these pad buttons is held, A is part of a chord of the game's and presses nothing.</summary>
    public PadButtons ChordModifiers { get; set; }

    /// <summary>Replaces the ring's look (a style sheet with a rule for <see cref="RingClass"/>).</summary>
    public void SetRingStyle(StyleSheet sheet)
    {
        foreach (StyleSheet old in _ring.StyleSheets.ToArray())
        {
            _ring.RemoveStyleSheet(old);
        }

        _ring.AddStyleSheet(sheet);
    }

    /// <summary>The buttons the focus can reach now, in reading order (rows top to bottom, each left to right).</summary>
    public IReadOnlyList<VisualElement> Targets(UiSystem ui)
    {
        RefreshTargets(ui);
        return _targets;
    }

    /// <summary>Moves the focus one step; with nothing focused the first step lands on the first button.</summary>
    public void Move(UiSystem ui, NavigationDirection direction)
    {
        RefreshTargets(ui);
        RingShown = true;
        if (_targets.Count == 0)
        {
            return;
        }

        if (Focused is null || !_targets.Contains(Focused))
        {
            SetFocused(Remembered() ?? _targets[0]);
            return;
        }

        VisualElement? next = direction switch
        {
            NavigationDirection.Next or NavigationDirection.Right => Step(1),
            NavigationDirection.Previous or NavigationDirection.Left => Step(-1),
            _ => Nearest(direction == NavigationDirection.Down),
        };
        if (next is not null)
        {
            SetFocused(next);
        }
    }

    /// <summary>Presses the focused button; the first press with no ring shown only shows where the focus is.</summary>
    public void Press(UiSystem ui)
    {
        RefreshTargets(ui);
        if (Focused is null || !_targets.Contains(Focused) || !RingShown)
        {
            Move(ui, NavigationDirection.Next);
            return;
        }

        VisualElement pressed = Focused;
        pressed.Panel!.Press(pressed);
    }

    /// <summary>Hides the ring (the mouse took over); the focus stays where it was for the next step.</summary>
    public void HideRing()
    {
        RingShown = false;
        _repeating = PadButtons.None;
        _ring.RemoveFromHierarchy();
    }

    /// <summary>The part of the frame after the pointer and keys: the pad, held directions, the ring's place.</summary>
    internal void Update(UiSystem ui, InputState input, float realDelta)
    {
        if (input.PadDisconnectedThisFrame)
        {
            _repeating = PadButtons.None;
        }

        ReadPad(ui, input, realDelta);
        float scroll = input.Pad.RightStick.Y;
        if (MathF.Abs(scroll) > 0.2f && ScrollViewOnTop(ui) is { } list)
        {
            list.ScrollOffset -= new Vector2(0f, scroll * StickScrollSpeed * realDelta);
        }

        if (RingShown)
        {
            KeepFocusOnScreen(ui);
            PlaceRing();
        }
    }

    internal void DocumentsChanged() => _targetsVersion = -1;

    private void ReadPad(UiSystem ui, InputState input, float realDelta)
    {
        for (int i = 0; i < PadDirections.Length; i++)
        {
            PadButtons direction = PadDirections[i];
            if (input.WasPadPressed(direction) && !input.IsPadHeld(_repeating))
            {
                _repeating = direction;
                _repeatIn = RepeatDelaySeconds;
                Move(ui, ToDirection(direction));
            }
        }

        if (_repeating != PadButtons.None)
        {
            if (!input.IsPadHeld(_repeating))
            {
                _repeating = PadButtons.None;
            }
            else if ((_repeatIn -= realDelta) <= 0f)
            {
                _repeatIn += RepeatSeconds;
                Move(ui, ToDirection(_repeating));
            }
        }

        if (input.WasPadPressed(PadButtons.A) && !input.IsPadHeld(ChordModifiers))
        {
            input.ConsumePadPress(PadButtons.A);
            Press(ui);
        }
    }

    // The tallest list of the screen on top: the one a player means to read.
    private static ScrollView? ScrollViewOnTop(UiSystem ui)
    {
        IReadOnlyList<UIDocument> documents = ui.Documents;
        for (int i = documents.Count - 1; i >= 0; i--)
        {
            Panel panel = documents[i].Panel;
            ScrollView? tallest = null;
            foreach (ScrollView view in panel.Root.Query<ScrollView>())
            {
                if (ShownInTree(view) && view.WorldBound.Height > (tallest?.WorldBound.Height ?? 0f))
                {
                    tallest = view;
                }
            }

            if (tallest is not null || CoversPanel(panel))
            {
                return tallest;
            }
        }

        return null;
    }

    private static NavigationDirection ToDirection(PadButtons direction) => direction switch
    {
        PadUp => NavigationDirection.Up,
        PadDown => NavigationDirection.Down,
        PadLeft => NavigationDirection.Left,
        _ => NavigationDirection.Right,
    };

    // A focused button that went away (a screen closed, a modal opened over it) hands the focus on: back
    // to where it was on the screen now on top, or to that screen's first button.
    private void KeepFocusOnScreen(UiSystem ui)
    {
        if (Focused is { } focused && focused.Panel is { } panel && IsReachable(focused, panel) && panel == TopPanelWithTargets(ui))
        {
            return;
        }

        RefreshTargets(ui);
        if (_targets.Count > 0)
        {
            SetFocused(Remembered() ?? _targets[0]);
        }
        else
        {
            Focused = null;
            _ring.RemoveFromHierarchy();
        }
    }

    private void SetFocused(VisualElement element)
    {
        Focused = element;
        if (element.Panel is { } panel)
        {
            _remembered[panel] = element;
        }

        for (VisualElement? e = element.Parent; e is not null; e = e.Parent)
        {
            if (e is ScrollView scroll)
            {
                scroll.ScrollTo(element);
            }
        }
    }

    private VisualElement? Remembered()
    {
        _forget.Clear();
        foreach ((Panel panel, VisualElement element) in _remembered)
        {
            if (element.Panel != panel)
            {
                _forget.Add(panel);
            }
        }

        foreach (Panel gone in _forget)
        {
            _remembered.Remove(gone);
        }

        return _targetsPanel is not null && _remembered.TryGetValue(_targetsPanel, out VisualElement? kept) && _targets.Contains(kept) ? kept : null;
    }

    private VisualElement? Step(int by)
    {
        int at = _targets.IndexOf(Focused!);
        return _targets[(at + by + _targets.Count) % _targets.Count];
    }

    // The closest button in the row above or below; a button straight in line wins over one beside it.
    private VisualElement? Nearest(bool down)
    {
        Rect from = Focused!.WorldBound;
        VisualElement? best = null;
        float bestScore = float.MaxValue;
        foreach (VisualElement candidate in _targets)
        {
            Rect to = candidate.WorldBound;
            float dy = down ? to.Center.Y - from.Center.Y : from.Center.Y - to.Center.Y;
            bool beyond = down ? to.Y >= from.Center.Y : to.YMax <= from.Center.Y;
            if (candidate == Focused || dy <= 0f || !beyond)
            {
                continue;
            }

            float gapX = MathF.Max(0f, MathF.Max(to.X - from.XMax, from.X - to.XMax));
            float score = dy + (4f * gapX) + (0.25f * MathF.Abs(to.Center.X - from.Center.X));
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    private void PlaceRing()
    {
        if (Focused?.Panel is not { } panel)
        {
            _ring.RemoveFromHierarchy();
            return;
        }

        if (_ring.Parent != panel.Root || panel.Root.Hierarchy[^1] != _ring)
        {
            _ring.RemoveFromHierarchy();
            if (_ring.StyleSheets.Count == 0)
            {
                _ring.AddStyleSheet(DefaultRingStyle.Value);
            }

            panel.Root.Add(_ring);
            _ringRect = default;
        }

        Rect bound = Focused.WorldBound;
        var rect = new Rect(bound.X - RingOutset, bound.Y - RingOutset, bound.Width + (2f * RingOutset), bound.Height + (2f * RingOutset));
        if (rect != _ringRect)
        {
            _ringRect = rect;
            _ring.Style.Left = rect.X;
            _ring.Style.Top = rect.Y;
            _ring.Style.Width = rect.Width;
            _ring.Style.Height = rect.Height;
        }
    }

    private Panel? TopPanelWithTargets(UiSystem ui)
    {
        RefreshTargets(ui);
        return _targets.Count > 0 ? _targetsPanel : null;
    }

    private void RefreshTargets(UiSystem ui)
    {
        long version = ui.LayoutVersion;
        if (version == _targetsVersion)
        {
            return;
        }

        _targetsVersion = version;
        _targets.Clear();
        _targetsPanel = null;
        IReadOnlyList<UIDocument> documents = ui.Documents;
        for (int i = documents.Count - 1; i >= 0; i--)
        {
            Panel panel = documents[i].Panel;
            _listOf.Clear();
            Collect(panel.Root, panel, null);
            if (_targets.Count > 0)
            {
                _targetsPanel = panel;
                OrderTargets();
                return;
            }

            // A screen over everything (a modal's backdrop) keeps the focus off what lies below it.
            if (CoversPanel(panel))
            {
                return;
            }
        }
    }

    private void Collect(VisualElement element, Panel panel, ScrollView? list)
    {
        ComputedStyle style = element.ResolvedStyle;
        if (element == _ring || style.Display == DisplayStyle.None || style.Opacity <= 0.01f || !element.EnabledInHierarchy)
        {
            return;
        }

        if (IsReachable(element, panel))
        {
            _targets.Add(element);
            if (list is not null)
            {
                _listOf[element] = list;
            }
        }

        list ??= element as ScrollView;
        IReadOnlyList<VisualElement> children = element.Hierarchy;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], panel, list);
        }
    }

    // What a tap could press: a clickable button or a focusable element, shown, on the screen or in a
    // scroll view's content, and not under something else of its screen.
    private static bool IsReachable(VisualElement element, Panel panel)
    {
        bool pressable = element is Button button ? button.Clickable.Activators.Count > 0 : element.Focusable;
        if (!pressable || element.PickingMode != PickingMode.Position || !element.EnabledInHierarchy
            || element.ResolvedStyle.Visibility != Visibility.Visible || !ShownInTree(element))
        {
            return false;
        }

        Rect bound = element.WorldBound;
        if (bound.Width < 1f || bound.Height < 1f)
        {
            return false;
        }

        Rect seen = Rect.Intersect(Rect.Intersect(bound, element.ClipRect), new Rect(0f, 0f, panel.Size.X, panel.Size.Y));
        if (seen.Width <= 0f || seen.Height <= 0f)
        {
            // Out of sight: reachable only by scrolling its list.
            return InScrollView(element);
        }

        VisualElement? picked = panel.Pick(seen.Center);
        return picked is null || element.Contains(picked) || picked.Contains(element);
    }

    private static bool ShownInTree(VisualElement element)
    {
        for (VisualElement? e = element; e is not null; e = e.Parent)
        {
            if (e.ResolvedStyle.Display == DisplayStyle.None || e.ResolvedStyle.Opacity <= 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    private static bool InScrollView(VisualElement element)
    {
        for (VisualElement? e = element.Parent; e is not null; e = e.Parent)
        {
            if (e is ScrollView)
            {
                return true;
            }
        }

        return false;
    }

    private static bool CoversPanel(Panel panel)
    {
        Vector2 size = panel.Size;
        return panel.Pick(size * 0.5f) is { } picked && picked.WorldBound.Width >= size.X * 0.9f && picked.WorldBound.Height >= size.Y * 0.9f;
    }

    // A list is read as one block where it stands, its own buttons in their order within it, so
    // scrolling it does not reshuffle the order of the screen.
    private void OrderTargets()
    {
        _units.Clear();
        foreach (VisualElement target in _targets)
        {
            VisualElement unit = _listOf.TryGetValue(target, out ScrollView? list) ? list : target;
            if (!_units.Contains(unit))
            {
                _units.Add(unit);
            }
        }

        SortInReadingOrder(_units, Shown);
        if (_units.Count == _targets.Count && _listOf.Count == 0)
        {
            _targets.Clear();
            _targets.AddRange(_units);
            return;
        }

        _inList.Clear();
        _inList.AddRange(_targets);
        _targets.Clear();
        foreach (VisualElement unit in _units)
        {
            if (unit is not ScrollView list || _listOf.ContainsKey(unit) || !_listOf.ContainsValue(list))
            {
                _targets.Add(unit);
                continue;
            }

            int from = _targets.Count;
            foreach (VisualElement target in _inList)
            {
                if (_listOf.TryGetValue(target, out ScrollView? owner) && owner == list)
                {
                    _targets.Add(target);
                }
            }

            _row.Clear();
            for (int i = from; i < _targets.Count; i++)
            {
                _row.Add(_targets[i]);
            }

            SortInReadingOrder(_row, _unscrolled);
            for (int i = 0; i < _row.Count; i++)
            {
                _targets[from + i] = _row[i];
            }
        }
    }

    private Rect Unscrolled(VisualElement element)
    {
        Rect bound = element.WorldBound;
        Vector2 offset = _listOf[element].ScrollOffset;
        return new Rect(bound.X + offset.X, bound.Y + offset.Y, bound.Width, bound.Height);
    }

    // Rows first: buttons whose middles share a band are one row, read left to right.
    private void SortInReadingOrder(List<VisualElement> elements, Func<VisualElement, Rect> rectOf)
    {
        _rectOf = rectOf;
        Span<VisualElement> all = CollectionsMarshal.AsSpan(elements);
        all.Sort(_byY);
        int start = 0;
        while (start < elements.Count)
        {
            Rect first = rectOf(elements[start]);
            int end = start + 1;
            while (end < elements.Count && rectOf(elements[end]).Center.Y - first.Center.Y < first.Height * 0.5f)
            {
                end++;
            }

            all[start..end].Sort(_byX);
            start = end;
        }
    }
}
