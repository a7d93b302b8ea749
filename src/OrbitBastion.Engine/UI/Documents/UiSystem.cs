using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Engine.UI;

/// <summary>
/// The UI's part of the frame: scales every document from the phone reference resolution to the
/// screen, routes the pointer and keys to the topmost document that takes them, and brings each
/// document's styles, layout, transitions and draw list up to date. The host draws <see cref="Documents"/> in order.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    /// <summary>The phone screen the layouts were made for.</summary>
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private static readonly Key[] EditingKeys = [Key.Backspace, Key.Delete, Key.Enter, Key.Escape, Key.Tab, Key.Left, Key.Right, Key.Home, Key.End, Key.V];

    private const PadButtons AnyPadButton = (PadButtons)((1 << 18) - 1);

    private readonly List<UIDocument> _documents = [];
    private Panel? _pressPanel;
    private Action<Key>? _keyCapture;
    private long _documentsVersion;
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private long _sequence;

    public UiSystem(ResourceStore resources, UiAssetLibrary? uiFiles = null)
    {
        Assets = new UiAssets(resources, uiFiles);
    }

    public UiAssets Assets { get; }

    /// <summary>Measures text; the host puts its font measurer here, headless runs keep the fixed one.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedWidthTextMeasurer();

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>The smallest and largest interface size a player can choose, as a share of the fitted size.</summary>
    public const float MinUserScale = 0.8f;
    public const float MaxUserScale = 1.5f;

    private float _userScale = 1f;
    private Vector2 _lastScreenSize;

    /// <summary>
    /// The player's interface size on top of the fit to the screen (1 = as made): larger means bigger
    /// controls and fewer panel units across the screen. Applied at once.
    /// </summary>
    public float UserScale
    {
        get => _userScale;
        set
        {
            float clamped = float.IsNaN(value) ? 1f : Math.Clamp(value, MinUserScale, MaxUserScale);
            if (clamped != _userScale)
            {
                _userScale = clamped;
                if (_lastScreenSize.X > 0f)
                {
                    Resize(_lastScreenSize);
                }
            }
        }
    }

    /// <summary>Screen pixels per panel unit, as of the last frame.</summary>
    public float PanelScale { get; private set; } = 1f;

    /// <summary>The panels' size in panel units, as of the last frame.</summary>
    public Vector2 PanelSize { get; private set; } = DefaultReferenceResolution;

    /// <summary>The shown documents, bottom first.</summary>
    public IReadOnlyList<UIDocument> Documents => _documents;

    /// <summary>
    /// The index in <see cref="Documents"/> of the topmost document that paints an opaque box over the
    /// whole screen, or -1: nothing below it (documents or the world) can be seen.
    /// </summary>
    public int TopmostCoveringDocument()
    {
        for (int i = _documents.Count - 1; i >= 0; i--)
        {
            Panel panel = _documents[i].Panel;
            if (panel.DrawList.CoversWhole(panel.Size))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The index in <see cref="Documents"/> of the topmost document that paints an opaque box over part
    /// of the screen, with that part in panel units, or -1: inside it, nothing below that document (other
    /// documents or the world) can be seen.
    /// </summary>
    public int TopmostHidingDocument(out Rect box)
    {
        for (int i = _documents.Count - 1; i >= 0; i--)
        {
            Panel panel = _documents[i].Panel;
            if (panel.DrawList.OpaqueBox(panel.Size) is { } found)
            {
                box = found;
                return i;
            }
        }

        box = default;
        return -1;
    }

    /// <summary>True when the pointer was over an element of some document in the last frame.</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>The focus that the pad and the navigation keys move between buttons.</summary>
    public FocusNavigator Navigator { get; } = new();

    /// <summary>True while the next key press is wanted whole by someone (a key being bound).</summary>
    public bool IsCapturingKey => _keyCapture is not null;

    /// <summary>Changes whenever a document came or went or any document was drawn anew.</summary>
    internal long LayoutVersion
    {
        get
        {
            long version = _documentsVersion;
            for (int i = 0; i < _documents.Count; i++)
            {
                version += _documents[i].Panel.DrawListBuildCount;
            }

            return version;
        }
    }

    /// <summary>
    /// Hands the next key press to <paramref name="onKey"/> instead of the screens: no text field, no
    /// focus step sees it. A press of the pointer or of a pad button gives up the wait with <see cref="Key.None"/>.
    /// </summary>
    public void CaptureNextKey(Action<Key> onKey) => _keyCapture = onKey;

    /// <summary>Gives up a wait for a key without calling it back.</summary>
    public void CancelKeyCapture() => _keyCapture = null;

    public void RunFrame(GameEngine engine)
    {
        Resize(engine.Platform.ScreenSize);
        RouteInput(engine.Input);
        float delta = engine.Time.UnscaledDeltaTime;
        if (_keyCapture is not null && engine.Input.WasPadPressed(AnyPadButton))
        {
            EndKeyCapture(Key.None);
            engine.Input.ConsumePadPress(AnyPadButton);
        }

        Navigator.Update(this, engine.Input, delta);
        for (int i = 0; i < _documents.Count; i++)
        {
            Panel panel = _documents[i].Panel;
            if (panel.NeedsUpdate)
            {
                panel.Update(delta);
            }
        }
    }

    /// <summary>Lays the panels out for a screen of <paramref name="screenSize"/> pixels.</summary>
    public void Resize(Vector2 screenSize)
    {
        if (screenSize.X <= 0f || screenSize.Y <= 0f)
        {
            return;
        }

        // The whole reference screen stays visible; the longer side gets more room.
        _lastScreenSize = screenSize;
        float scale = MathF.Min(screenSize.X / ReferenceResolution.X, screenSize.Y / ReferenceResolution.Y) * _userScale;
        Vector2 size = screenSize / scale;
        PanelScale = scale;
        PanelSize = size;
        foreach (UIDocument document in _documents)
        {
            document.Panel.Size = size;
            document.Panel.Scale = scale;
        }
    }

    internal long Register(UIDocument document)
    {
        if (!_documents.Contains(document))
        {
            _documents.Add(document);
            _documentsVersion++;
            document.Panel.Size = PanelSize;
            document.Panel.Scale = PanelScale;
            SortDocuments();
        }

        return ++_sequence;
    }

    internal void Unregister(UIDocument document)
    {
        if (_documents.Remove(document))
        {
            _documentsVersion++;
        }

        if (_pressPanel == document.Panel)
        {
            _pressPanel = null;
        }
    }

    internal void SortDocuments()
    {
        // Insertion sort: stable, and the list is nearly always in order already.
        for (int i = 1; i < _documents.Count; i++)
        {
            UIDocument moving = _documents[i];
            int j = i - 1;
            while (j >= 0 && Compare(_documents[j], moving) > 0)
            {
                _documents[j + 1] = _documents[j];
                j--;
            }

            _documents[j + 1] = moving;
        }
    }

    private static int Compare(UIDocument a, UIDocument b)
    {
        int bySort = a.SortOrder.CompareTo(b.SortOrder);
        return bySort != 0 ? bySort : a.Sequence.CompareTo(b.Sequence);
    }

    private void RouteInput(InputState input)
    {
        // Every press and release in the order it happened: a click that began and ended between two
        // frames is still a click, and a release never overtakes the press before it.
        IReadOnlyList<InputEvent> events = input.Events;
        for (int i = 0; i < events.Count; i++)
        {
            InputEvent evt = events[i];
            switch (evt.Kind)
            {
                case InputEventKind.PointerMove:
                    Navigator.HideRing();
                    MoveTo(evt.Position);
                    break;
                case InputEventKind.PointerDown:
                    Navigator.HideRing();
                    if (_keyCapture is not null)
                    {
                        EndKeyCapture(Key.None);
                    }

                    UpdateHover(evt.Position);
                    _lastPointer = evt.Position;
                    PointerDown(evt.Position);
                    break;
                case InputEventKind.PointerUp:
                    UpdateHover(evt.Position);
                    _lastPointer = evt.Position;
                    PointerUp(evt.Position);
                    break;
                case InputEventKind.Wheel:
                    if (TopmostUnder(evt.Position) is { } wheelPanel)
                    {
                        wheelPanel.Wheel(wheelPanel.ScreenToPanel(evt.Position), evt.Delta);
                    }

                    break;
                case InputEventKind.KeyDown when _keyCapture is not null:
                    if (!evt.Repeat)
                    {
                        EndKeyCapture(evt.Key);
                    }

                    break;
                case InputEventKind.KeyDown:
                    // Arrows and Enter belong to a text field that is being typed in; Tab always moves on.
                    bool typing = FocusedPanel()?.FocusedElement is TextField;
                    if (Array.IndexOf(EditingKeys, evt.Key) >= 0)
                    {
                        FocusedPanel()?.KeyDown(evt.Key, '\0', evt.Control);
                    }

                    if (!typing || evt.Key == Key.Tab)
                    {
                        Navigate(evt.Key, evt.Repeat, input.IsShiftHeld);
                    }

                    break;
                case InputEventKind.Text when _keyCapture is not null:
                    break;
                case InputEventKind.Text:
                    FocusedPanel()?.KeyDown(Key.None, evt.Character, evt.Control);
                    break;
            }
        }

        // The pointer may stand where the host put it without an event (a new document under it).
        MoveTo(input.PointerPosition);
    }

    private void EndKeyCapture(Key key)
    {
        Action<Key> capture = _keyCapture!;
        _keyCapture = null;
        capture(key);
    }

    private void Navigate(Key key, bool repeat, bool shift)
    {
        switch (key)
        {
            case Key.Tab:
                Navigator.Move(this, shift ? NavigationDirection.Previous : NavigationDirection.Next);
                break;
            case Key.Up:
                Navigator.Move(this, NavigationDirection.Up);
                break;
            case Key.Down:
                Navigator.Move(this, NavigationDirection.Down);
                break;
            case Key.Left:
                Navigator.Move(this, NavigationDirection.Left);
                break;
            case Key.Right:
                Navigator.Move(this, NavigationDirection.Right);
                break;
            case Key.Enter when !repeat:
                Navigator.Press(this);
                break;
        }
    }

    private void MoveTo(Vector2 screen)
    {
        if (screen != _lastPointer)
        {
            _lastPointer = screen;
            UpdateHover(screen);
        }
    }

    private void PointerDown(Vector2 screen)
    {
        _pressPanel = null;
        for (int i = _documents.Count - 1; i >= 0; i--)
        {
            Panel panel = _documents[i].Panel;
            if (panel.PointerDown(panel.ScreenToPanel(screen)))
            {
                _pressPanel = panel;
                break;
            }
        }

        // A press on nothing takes the focus from every document.
        foreach (UIDocument document in _documents)
        {
            if (document.Panel != _pressPanel)
            {
                document.Panel.SetFocus(null);
            }
        }
    }

    private void PointerUp(Vector2 screen)
    {
        Panel? panel = _pressPanel ?? TopmostUnder(screen);
        panel?.PointerUp(panel.ScreenToPanel(screen));
        _pressPanel = null;
    }

    private void UpdateHover(Vector2 screen)
    {
        bool taken = false;
        for (int i = _documents.Count - 1; i >= 0; i--)
        {
            Panel panel = _documents[i].Panel;
            if (!taken)
            {
                taken = panel.PointerMove(panel.ScreenToPanel(screen));
            }
            else
            {
                panel.PointerMove(new Vector2(float.NegativeInfinity, float.NegativeInfinity));
            }
        }

        PointerOverUi = taken;
    }

    private Panel? TopmostUnder(Vector2 screen)
    {
        for (int i = _documents.Count - 1; i >= 0; i--)
        {
            Panel panel = _documents[i].Panel;
            if (panel.Pick(panel.ScreenToPanel(screen)) is not null)
            {
                return panel;
            }
        }

        return null;
    }

    private Panel? FocusedPanel()
    {
        Panel? focused = null;
        foreach (UIDocument document in _documents)
        {
            if (document.Panel.FocusedElement is not null)
            {
                focused = document.Panel;
            }
        }

        return focused;
    }
}
