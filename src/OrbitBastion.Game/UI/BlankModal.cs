using System.Numerics;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI;

/// <summary>
/// A modal window: a dimmed backdrop ("modal-background") with a content box ("modal-body"). A touch on
/// the backdrop or the back key closes it, unless <see cref="CloseOnBackgroundClick"/> is off.
/// </summary>
public sealed class BlankModal : UIBehaviour
{
    public const string BlankModalDocumentTemplatePath = "Prefabs/UI/BlankModalUIDocument";
    public const string LayoutPath = "UI Toolkit/Modals/BlankModal";
    public const string ModalBackgroundClass = "modal-background";
    public const string ModalBodyClass = "modal-body";
    public const string FullscreenBodyClass = "fullscreen-body";

    /// <summary>Modals draw over every screen.</summary>
    public const float SortOrderOfModals = 100f;

    private static int openCount;

    private VisualElement? _background;
    private bool _open;
    private bool _letsTapsThrough;
    private VisualElement? _body;

    /// <summary>True while a modal made by <see cref="Make"/> is open.</summary>
    public static bool DisplayedNow => openCount > 0;

    /// <summary>Raised after a modal was closed by a backdrop touch or the back key.</summary>
    public static event Action? ClosedOnBackgroundOrBackButton;

    public bool CloseOnBackgroundClick { get; set; } = true;

    /// <summary>
    /// For a notice the player only acknowledges: a tap beside it closes it and still reaches what lies
    /// beneath. A notice that appears the moment another dialog closes would otherwise take the player's
    /// next tap (on a menu button) for a tap on its backdrop, and that tap would be lost.
    /// </summary>
    public bool LetsTapsThrough
    {
        get => _letsTapsThrough;
        set
        {
            _letsTapsThrough = value;
            if (_background is not null)
            {
                _background.PickingMode = value ? PickingMode.Ignore : PickingMode.Position;
            }
        }
    }

    /// <summary>The document's root element.</summary>
#pragma warning disable IDE1006 // The modal's root keeps its established lower-case name.
    public VisualElement root => Root;
#pragma warning restore IDE1006

    /// <summary>A new callback that closes this modal.</summary>
    public Action DefaultCloseAction => CloseModal;

    /// <summary>Opens a modal, with <paramref name="styleSheet"/> added and the full-screen body class when asked.</summary>
    public static BlankModal Make(StyleSheet? styleSheet, bool fullscreenBody)
    {
        SceneObject instance = App.Engine.Instantiate(BlankModalDocumentTemplatePath, Vector3.Zero);
        BlankModal modal = instance.GetRequiredComponent<BlankModal>();
        if (styleSheet is not null)
        {
            modal.AddStyleSheet(styleSheet);
        }

        if (fullscreenBody)
        {
            modal.AddClassToRoot(FullscreenBodyClass);
        }

        // Several can be open at once (the about dialog over the settings): the flag holds until the last one goes.
        modal._open = true;
        openCount++;
        return modal;
    }

    /// <summary>Appends <paramref name="element"/> to the content box.</summary>
    public void AddContent(VisualElement element) => Root.Q(className: ModalBodyClass).Add(element);

    public void AddStyleSheet(StyleSheet styleSheet) => Root.AddStyleSheet(styleSheet);

    public void AddClassToRoot(string className) => Root.AddToClassList(className);

    public void CloseModal()
    {
        MarkClosed();
        if (!SceneObject.IsDestroyed)
        {
            SceneObject.Destroy();
        }
    }

    public void CloseModalIfPossible()
    {
        if (!CloseOnBackgroundClick)
        {
            return;
        }

        CloseModal();
        ClosedOnBackgroundOrBackButton?.Invoke();
    }

    protected override void OnEnable()
    {
        _background = Root.Q(className: ModalBackgroundClass);
        _body = Root.Q(className: ModalBodyClass);
        _background.RegisterCallback<PointerUpEvent>(OnBackgroundUp);
        _body.RegisterCallback<PointerUpEvent>(StopAtBody);
        InputChecker.BackButtonPressed += CloseModalIfPossible;
    }

    // Before the screens take this frame's tap: the notice goes, the tap goes on to what it was meant for.
    protected override void Update()
    {
        if (_letsTapsThrough && _open && Engine.Input.PointerPressedThisFrame && Root.Panel is { } panel && _body is not null
            && !_body.WorldBound.Contains(panel.ScreenToPanel(Engine.Input.PointerPressPosition)))
        {
            CloseModalIfPossible();
        }
    }

    protected override void OnDisable()
    {
        MarkClosed();
        InputChecker.BackButtonPressed -= CloseModalIfPossible;
        _background?.UnregisterCallback<PointerUpEvent>(OnBackgroundUp);
        _body?.UnregisterCallback<PointerUpEvent>(StopAtBody);
    }

    /// <summary>Forgets the open state (a new run of the game).</summary>
    internal static void Reset()
    {
        openCount = 0;
        ClosedOnBackgroundOrBackButton = null;
    }

    private void MarkClosed()
    {
        if (_open)
        {
            _open = false;
            openCount--;
        }
    }

    private void OnBackgroundUp(PointerUpEvent evt) => CloseModalIfPossible();

    private static void StopAtBody(PointerUpEvent evt) => evt.StopPropagation();
}
