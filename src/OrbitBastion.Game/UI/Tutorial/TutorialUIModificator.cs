using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Accessibility;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI.Battle;
using OrbitBastion.Game.UI.Workshop;

namespace OrbitBastion.Game.UI.Tutorial;

/// <summary>
/// Keeps the player on the tutorial's path on whichever document is current: every button is locked
/// except the target, which is highlighted and pointed at; a touch on a locked button shakes it; in the
/// battle a pause panel says what to do.
/// </summary>
public sealed class TutorialUIModificator : Component
{
    public const string UIModificatorStyleSheetPath = "Tutorial/UIModificator/UIToolkit/UIModificator";
    public const string ClickHereStyleSheetPath = "Tutorial/ClickHere/UIToolkit/ClickHere";
    public const string TutorialPausePanelTemplatePath = "Tutorial/PausePanel/UIToolkit/Templates/PausePanel";
    public const string TutorialDisabledClickClass = "tutorial-disabled-clicks";
    public const string TutorialTargetClass = "tutorial-target";
    public const string ClickHereCursorClass = "click-here-cursor";
    public const string ClickHereCursorEndPositionClass = "end-position";
    public const string ClickHereCursorOpacityOnClass = "opacity-on";
    public const string TranslatePropertyName = "translate";
    public const string OpacityPropertyName = "opacity";
    public const string UpgradeBuyBlockClass = BuyUpgradeElement.BuyBlockClass;
    public const string GameSceneElementName = "game-scene";
    public const string PausePanelTextClass = "tutorial-pause-panel__text";
    public const string GameEndResultInfoBlockClass = "game-end-result-info-block";
    public const string BackToMenuButtonName = GameSceneUIBehaviour.BackToMenuButtonName;
    public const string PausePanelOutsideBattleWarning = "TutorialPausePanel must be used only in GameScene!";

    private const float CursorFadeSeconds = 0.3f;
    private const float CursorMoveSeconds = 0.5f;

    private readonly List<Button> allButtons = [];
    private VisualElement? root;
    private Button? targetButton;
    private VisualElement? clickHereCursorElement;
    private VisualElement? _cursorTarget;
    private VisualElement? tutorialPausePanel;
    private LocalizedLabel? tutorialPausePanelLocalizedLabel;
    private StyleSheet? uiModificatorStyleSheet;
    private bool blocking;
    private long scannedLayoutPass = -1;

    /// <summary>Raised after the target button was clicked (its own handlers ran first).</summary>
    public event Action? TargetButtonClicked;

    /// <summary>The root of the current document, or null before one is made current.</summary>
    public VisualElement? CurrentRoot => root;

    /// <summary>The button the script waits for, or null.</summary>
    public Button? TargetButton => targetButton;

    /// <summary>The pointing cursor of the current document, or null.</summary>
    public VisualElement? ClickHereCursor => clickHereCursorElement;

    /// <summary>The pause panel, once shown in a battle.</summary>
    public VisualElement? TutorialPausePanel => tutorialPausePanel;

    /// <summary>Whether <paramref name="button"/> can be clicked now.</summary>
    public static bool HasClick(Button button) => button.Clickable.Activators.Count > 0;

    protected override void Awake()
    {
        uiModificatorStyleSheet = Engine.UI.Assets.LoadStyleSheet(UIModificatorStyleSheetPath);
    }

    protected override void OnDestroy()
    {
        RestoreButtonsActivators();
    }

    // A screen adds buttons whenever it likes (a tab opened, a list rebuilt, a result shown): any layout of
    // the current document locks again what it brought, before the next input reaches it.
    protected override void LateUpdate()
    {
        if (blocking && root?.Panel is { } panel && panel.LayoutPassCount != scannedLayoutPass)
        {
            ScanAndLock();
        }
    }

    /// <summary>Makes <paramref name="uiDocument"/> the one the tutorial guides: all of its buttons are locked.</summary>
    public void ChangeCurrentDocument(UIDocument uiDocument)
    {
        root = uiDocument.RootVisualElement;
        tutorialPausePanel = null;
        tutorialPausePanelLocalizedLabel = null;
        root.AddStyleSheet(uiModificatorStyleSheet!);
        // Screens add and rebuild buttons after layout (tabs, purchases): each new layout is locked again.
        root.UnregisterCallback<GeometryChangedEvent>(OnRootGeometryChanged);
        root.RegisterCallback<GeometryChangedEvent>(OnRootGeometryChanged);
        ScanAndLock();
        CreateClickHereCursor();
    }

    /// <summary>The button named <paramref name="buttonName"/> of the current document becomes the target.</summary>
    public void UnlockAndSetTargetButtonByName(string buttonName, bool showClickHereCursor)
    {
        VisualElement current = root ?? throw new InvalidOperationException("No current document.");
        UnlockAndSetTargetButton(current.Q<Button>(buttonName), showClickHereCursor);
    }

    /// <summary>The first button of the current document, in tree order, becomes the target.</summary>
    public void UnlockAndSetTargetFirstButton()
    {
        VisualElement current = root ?? throw new InvalidOperationException("No current document.");
        UnlockAndSetTargetButton(current.Q<Button>(), true);
    }

    /// <summary>Unlocks and highlights <paramref name="button"/> and waits for its click.</summary>
    public void UnlockAndSetTargetButton(Button button, bool showClickHereCursor)
    {
        targetButton = button;
        Unlock(button);
        VisualElement highlight = ShakeTarget(button);
        highlight.AddToClassList(TutorialTargetClass);
        if (showClickHereCursor)
        {
            ShowClickHereCursorOnElement(highlight);
        }

        button.Clicked += OnTargetButtonClicked;
    }

    /// <summary>Gives every scanned button its click back and stops blocking touches.</summary>
    public void RestoreButtonsActivators()
    {
        blocking = false;
        if (root is not null)
        {
            root.UnregisterCallback<PointerDownEvent>(OnRootPointerDown);
            root.UnregisterCallback<GeometryChangedEvent>(OnRootGeometryChanged);
            root.RemoveFromClassList(TutorialDisabledClickClass);
        }

        foreach (Button button in allButtons)
        {
            Unlock(button);
        }
    }

    /// <summary>Hides every end-of-battle button but the way back to the menu.</summary>
    public void HideGameSceneUnwantedButtons()
    {
        VisualElement? block = root?.TryQ(className: GameEndResultInfoBlockClass);
        if (block is null)
        {
            return;
        }

        foreach (Button button in block.Query<Button>())
        {
            if (button.Name != BackToMenuButtonName)
            {
                button.Style.Visibility = Visibility.Hidden;
            }
        }
    }

    /// <summary>Shows the battle's pause panel with the text of <paramref name="textTranslationKey"/>.</summary>
    public void ShowTutorialPausePanel(string textTranslationKey)
    {
        if (tutorialPausePanel is null && !CreateTutorialPausePanel())
        {
            return;
        }

        tutorialPausePanelLocalizedLabel!.TranslationKey = textTranslationKey;
        tutorialPausePanel!.Style.Visibility = Visibility.Visible;
    }

    /// <summary>Hides the pause panel, if there is one.</summary>
    public void HideTutorialPausePanel()
    {
        if (tutorialPausePanel is not null)
        {
            tutorialPausePanel.Style.Visibility = Visibility.Hidden;
        }
    }

    /// <summary>Shakes the block the player sees for <paramref name="button"/>.</summary>
    public static void ShakeButtonAtClickPoint(Button button) => AnimationEffects.Shake(ShakeTarget(button));

    // A buy button fills its upgrade's block; the block is what the player sees move and light up.
    private static VisualElement ShakeTarget(Button button) =>
        button.ClassListContains(UpgradeBuyBlockClass) && button.Parent is { } parent ? parent : button;

    private static void Lock(Button button) => button.Clickable.Activators.Clear();

    private static void Unlock(Button button)
    {
        if (!HasClick(button))
        {
            button.Clickable.Activators.Add(ManipulatorActivationFilter.Primary);
        }
    }

    private void ScanAndLock()
    {
        blocking = true;
        allButtons.Clear();
        VisualElement current = root!;
        scannedLayoutPass = current.Panel?.LayoutPassCount ?? -1;
        allButtons.AddRange(current.Query<Button>());
        foreach (Button button in allButtons)
        {
            if (button != targetButton)
            {
                Lock(button);
            }
        }

        if (!current.ClassListContains(TutorialDisabledClickClass))
        {
            current.RegisterCallback<PointerDownEvent>(OnRootPointerDown);
            current.AddToClassList(TutorialDisabledClickClass);
        }
    }

    private void OnRootGeometryChanged(GeometryChangedEvent evt)
    {
        ScanAndLock();
    }

    private void OnRootPointerDown(PointerDownEvent evt)
    {
        foreach (Button button in allButtons)
        {
            if (button.WorldBound.Contains(evt.Position))
            {
                if (!HasClick(button))
                {
                    ShakeButtonAtClickPoint(button);
                }

                return;
            }
        }
    }

    private void OnTargetButtonClicked()
    {
        Button button = targetButton!;
        HideClickHereCursor();
        button.Clicked -= OnTargetButtonClicked;
        Lock(button);
        ShakeTarget(button).RemoveFromClassList(TutorialTargetClass);
        targetButton = null;
        TargetButtonClicked?.Invoke();
    }

    private void CreateClickHereCursor()
    {
        root!.AddStyleSheet(Engine.UI.Assets.LoadStyleSheet(ClickHereStyleSheetPath));
        clickHereCursorElement?.RemoveFromHierarchy();
        clickHereCursorElement = new VisualElement { PickingMode = PickingMode.Ignore };
        clickHereCursorElement.AddToClassList(ClickHereCursorClass);
        clickHereCursorElement.Style.Visibility = Visibility.Hidden;
        root.Add(clickHereCursorElement);
    }

    private void ShowClickHereCursorOnElement(VisualElement element)
    {
        VisualElement cursor = clickHereCursorElement!;
        PlaceCursorOn(element);
        // The ring's border, a scroll or another interface size moves the target: the pointer goes with it.
        _cursorTarget?.UnregisterCallback<GeometryChangedEvent>(OnCursorTargetMoved);
        _cursorTarget = element;
        element.RegisterCallback<GeometryChangedEvent>(OnCursorTargetMoved);
        cursor.Style.Visibility = Visibility.Visible;
        cursor.Style.Transitions = [new StyleTransition(OpacityPropertyName, CursorFadeSeconds, 0f, EasingMode.EaseOut)];
        cursor.RegisterCallback<TransitionEndEvent>(OnCursorFadedIn);
        cursor.AddToClassList(ClickHereCursorOpacityOnClass);
    }

    private void PlaceCursorOn(VisualElement element)
    {
        Rect bounds = element.WorldBound;
        // At the lower right corner: at the centre it would hide the label the player has to read.
        clickHereCursorElement!.Style.Left = bounds.XMax;
        clickHereCursorElement.Style.Top = bounds.YMax;
    }

    private void OnCursorTargetMoved(GeometryChangedEvent evt)
    {
        if (_cursorTarget is { } target && clickHereCursorElement is not null)
        {
            PlaceCursorOn(target);
        }
    }

    private void OnCursorFadedIn(TransitionEndEvent evt)
    {
        VisualElement cursor = clickHereCursorElement!;
        cursor.UnregisterCallback<TransitionEndEvent>(OnCursorFadedIn);
        if (Motion.IsReduced)
        {
            // It stays where it points, still.
            return;
        }

        cursor.Style.Transitions = [new StyleTransition(TranslatePropertyName, CursorMoveSeconds, 0f, EasingMode.EaseOut)];
        cursor.RegisterCallback<TransitionEndEvent>(OnCursorMoved);
        cursor.AddToClassList(ClickHereCursorEndPositionClass);
    }

    // Back and forth between the two positions of the style sheet for as long as the cursor shows.
    private void OnCursorMoved(TransitionEndEvent evt) => clickHereCursorElement!.ToggleInClassList(ClickHereCursorEndPositionClass);

    private void HideClickHereCursor()
    {
        VisualElement? cursor = clickHereCursorElement;
        if (cursor is null)
        {
            return;
        }

        cursor.RemoveFromClassList(ClickHereCursorOpacityOnClass);
        cursor.RemoveFromClassList(ClickHereCursorEndPositionClass);
        cursor.UnregisterCallback<TransitionEndEvent>(OnCursorFadedIn);
        cursor.UnregisterCallback<TransitionEndEvent>(OnCursorMoved);
        cursor.Style.Visibility = Visibility.Hidden;
        _cursorTarget?.UnregisterCallback<GeometryChangedEvent>(OnCursorTargetMoved);
        _cursorTarget = null;
    }

    private bool CreateTutorialPausePanel()
    {
        VisualElement? gameScene = root?.TryQ(GameSceneElementName);
        if (gameScene is null)
        {
            Engine.Log.Warning(PausePanelOutsideBattleWarning);
            return false;
        }

        TemplateContainer panel = Engine.UI.Assets.LoadLayout(TutorialPausePanelTemplatePath).Instantiate();
        gameScene.Insert(0, panel);
        tutorialPausePanel = panel;
        tutorialPausePanelLocalizedLabel = panel.Q<LocalizedLabel>(className: PausePanelTextClass);
        panel.Style.Visibility = Visibility.Hidden;
        return true;
    }
}
