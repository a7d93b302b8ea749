/*
 * Wires the menu document each time it is enabled and keeps its mode rows and level selector in
 * step with App. OnEnable attaches the components of the other screens, collects the tabs,
 * subscribes the buttons and runs the Init methods, which fill the fields that the handlers use.
 * An accepted tap on a mode row or level arrow changes App.GameMod or
 * App.CurrentSelectedLevelNumber, then calls InitLevelData, which reloads the level and redraws
 * through RefreshLevelLabels. Style classes also carry state: the arrow handlers read them to
 * decide what a tap does.
 */
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Ads;
using OrbitBastion.Game.UI.Ads;
using OrbitBastion.Game.UI.CardShop;
using OrbitBastion.Game.UI.RunHistory;
using OrbitBastion.Game.UI.Rating;
using OrbitBastion.Game.UI.Settings;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.Game.UI.Workshop;

namespace OrbitBastion.Game.UI.Menu;

/// <summary>
/// The menu document: tabs over the screens, the choice between the level and the unlimited mode with the
/// level selector, the start button and the community and leaderboard buttons.
/// </summary>
public sealed class MenuSceneUIBehaviour : UIBehaviour
{
    public const string FullscreenBackgroundClass = "fullscreen-background";
    public const string GameModInactiveClass = "game-mod-row-inactive";
    public const string LevelButtonInactiveClass = "level-button-inactive";
    /// <summary>
    /// Joins LevelButtonInactiveClass when the last level is selected, and tells OnNextLevel to
    /// stay silent instead of showing the message.
    /// </summary>
    public const string LevelButtonInactiveMaximumClass = "level-button-inactive-maximum";
    public const string NextLevelUnavailableMessageKey = "next_level_unavailable_message";
    public const string UnlimitedModNotAvailableLocalizedKey = "unlimited_mod_not_available";
    /// <summary>
    /// The presence of this key, not its value, marks the notice as shown.
    /// </summary>
    public const string UnlimitedModUnlockedModalShownPrefsKey = "UnlimitedModUnlockedModalShown";
    public const string RatingNeedsConnectionKey = "rating_needs_connection";
    public const string ScreenClass = "screen";
    public const string TabButtonClass = "menu-bar__screen-tabs-button";
    public const string BodyClass = "body";
    public const string AdButtonClass = "ad-button";
    public const string GameTitleClass = "game-title";
    /// <summary>
    /// Added to a tab button's name to find its screen: "start-screen-button" opens
    /// "start-screen-button-container".
    /// </summary>
    public const string ScreenContainerSuffix = "-container";
    public const string StartButtonName = "start-button";
    public const string DiscordButtonName = "discord-button";
    public const string RatingButtonName = "rating-button";
    public const string StatisticsButtonName = "statistics-button";
    public const string CardShopButtonName = "card-shop-button";
    public const string MenuSceneName = "menu-scene";
    public const string StartScreenButtonName = "start-screen-button";
    public const string UnlimitedRowName = "game-mod-unlimited-row";
    public const string LevelsRowName = "game-mod-levels-row";
    public const string LevelsInfoBlockName = "mod-levels-level-info-block";
    public const string UnlimitedInfoBlockName = "mod-unlimited-level-info-block";
    public const string WaveCountBlockName = "levels-mod-level-wave-count-block";
    public const string LevelCompleteBlockName = "levels-mod-level-complete-block";
    public const string WavesCountLabelName = "levels_mod_waves-count";
    public const string LevelsCountLabelName = "levels_mod_levels-count";
    public const string PreviousLevelButtonName = "previous-level-button";
    public const string NextLevelButtonName = "next-level-button";
    public const string LevelSliderLabelName = "level-slider__label";
    public const string WaveRecordLabelName = "wave-record-info-value";
    public const string EnemiesDestroyedLabelName = "unlimited-mod-enemies-destroyed-count";

    private readonly List<VisualElement> screens = [];
    private readonly List<Button> tabButtons = [];
    private readonly List<Button> allButtons = [];
    private Player? player;
    private AdPlacementButton? adButton;
    private VisualElement? body;
    private VisualElement? unlimitedRow;
    private VisualElement? levelsRow;
    private Button? previousLevelButton;
    private Button? nextLevelButton;
    /// <summary>
    /// Null when the selected level could not be loaded; the labels then show an empty name and a
    /// total of 0 waves.
    /// </summary>
    private LevelConfig? currentLevelConfig;
    private string currentLevelName = string.Empty;
    private int levelsCount;

    /// <summary>Shows the start screen tab; set while a menu is enabled, for screens that return to it.</summary>
    public static Action? ShowStartScreenAction { get; private set; }

    protected override void OnEnable()
    {
        // Read again on each enable, since the handlers and labels below use this field and not
        // App.Player.
        player = App.Player;
        VisualElement root = Root;
        ShowStartScreenAction = ShowStartScreen;
        Attach<SettingsMenuBehaviour>();
        Attach<UpgradeButtonsBehaviour>();
        Attach<ResourcePanelUIBehaviour>();
        Attach<ExitWindowBehaviour>();
        if (RemoteConfig.AllowResetProgress)
        {
            Attach<ProgressResetBehaviour>();
        }

        // The lists outlive a disable, so they are emptied before being filled; otherwise a second
        // enable would list elements twice.
        screens.Clear();
        screens.AddRange(root.Query(className: ScreenClass));
        tabButtons.Clear();
        tabButtons.AddRange(root.Query<Button>(className: TabButtonClass));
        body = root.Q(className: BodyClass);

        Button discordButton = root.Q<Button>(DiscordButtonName);
        Common.MarkAsNewIfPossible(discordButton);
        discordButton.Clicked += OpenCommunityPage;
        Button ratingButton = root.Q<Button>(RatingButtonName);
        Common.MarkAsNewIfPossible(ratingButton);
        ratingButton.Clicked += OpenRating;
        root.Q<Button>(StatisticsButtonName).Clicked += () => StatisticsScreen.Open();
        root.Q<Button>(StartButtonName).Clicked += App.StartGameScene;

        // Created on the first enable and kept for later ones; Attach here is paired with Detach
        // in OnDisable.
        adButton ??= new AdPlacementButton(root.Q<Button>(className: AdButtonClass), Placement.MainMenu);
        adButton.Attach();

        foreach (Button tab in tabButtons)
        {
            Button pressed = tab;
            tab.Clicked += () => ShowScreenOfButton(pressed);
        }

        allButtons.Clear();
        // Takes the buttons present at this point, tabs included, to add a click sound and
        // tracking on top of their own handlers. A button added to the document later gets neither
        // from this loop.
        allButtons.AddRange(root.Query<Button>());
        foreach (Button button in allButtons)
        {
            // Read once here, so the tracked name stays the same even if the element is renamed
            // later.
            string name = button.Name;
            button.Clicked += () =>
            {
                AudioService.PlaySoundEffectClick();
                Analytics.TrackMenuButtonClick(name);
            };
        }

        VisualElement menuScene = root.Q(MenuSceneName);
        // Timed in real seconds, so a stopped or slowed game clock does not hold the fade back.
        Invoke(() => menuScene.AddToClassList(FadeInClass), 0f, TimeMode.Real);

        if (RemoteConfig.CardShopIsEnabled)
        {
            Attach<CardShopUIBehaviour>();
        }
        else
        {
            root.Q<Button>(CardShopButtonName).AddToClassList(Common.LockButtonClass);
        }

        // InitModElements must come before InitLevelData, whose RefreshLevelLabels uses the rows
        // and arrows found here without checking them for null.
        InitModElements(root);
        InitUnlimitedModLabels(root);
        InitLevelData();

        // The director stays on the object once added, so a menu enabled again does not open the
        // requested screen a second time.
        if (App.State.Options.Screen is { } screen && LaunchScreenNames.MenuScreens.Contains(screen) && SceneObject.GetComponent<LaunchMenuScreenDirector>() is null)
        {
            SceneObject.AddComponent<LaunchMenuScreenDirector>(director => director.Screen = screen);
        }

        ButtonsBlocker blocker = SceneObject.GetComponent<ButtonsBlocker>() ?? SceneObject.AddComponent<ButtonsBlocker>();
        blocker.BlockInactiveButtons();
        // Damage to the save comes first: the other notices wait for the next visit of the menu.
        if (!SaveDamageNotice.ShowIfNeeded())
        {
            ShowUnlimitedModNoticeIfNeeded();
        }
    }

    protected override void OnDisable()
    {
        // Delegates to the same method of the same object compare equal, so this clears only the
        // menu's own action and leaves one set by another menu in place.
        if (ShowStartScreenAction == ShowStartScreen)
        {
            ShowStartScreenAction = null;
        }

        // The rows are still null if the menu is disabled before InitModElements has run.
        unlimitedRow?.UnregisterCallback<PointerUpEvent>(OnUnlimitedRowTouched);
        levelsRow?.UnregisterCallback<PointerUpEvent>(OnLevelsRowTouched);
        // A notice still waiting for the tutorial must not open over a disabled menu. If none is
        // waiting, removing the handler does nothing.
        TutorialController.TutorialFinished -= ShowUnlimitedModNoticeIfNeeded;
        adButton?.Detach();
    }

    // The screens of the menu live on the menu's own document; a menu shown again keeps the ones it has.
    private void Attach<T>()
        where T : Component, new()
    {
        if (SceneObject.GetComponent<T>() is null)
        {
            SceneObject.AddComponent<T>();
        }
    }

    /// <summary>Shows the screen of a tab button and marks the tab as the active one.</summary>
    public void ShowScreenOfButton(Button button)
    {
        AddDisplayNoneClass(screens);
        AddNotActiveClass(tabButtons);
        // The tabs have just been marked not active, so a tab of this menu gets past this check
        // even if it was the active one before the tap.
        if (!button.ClassListContains(NotActiveClass))
        {
            return;
        }

        body!.EnableInClassList(FullscreenBackgroundClass, button.Name != StartScreenButtonName);
        string screenName = button.Name + ScreenContainerSuffix;
        // A tab without a matching container opens no screen but is still marked active.
        screens.FirstOrDefault(s => s.Name == screenName)?.RemoveFromClassList(DisplayNoneClass);
        button.RemoveFromClassList(NotActiveClass);
    }

    /// <summary>Reads the selected level and refreshes the mode rows and the level selector.</summary>
    public void InitLevelData()
    {
        levelsCount = App.LevelsCount;
        currentLevelConfig = App.State.LoadLevel(App.CurrentSelectedLevelNumber);
        // The name is looked up by the id in the loaded configuration, not by the selected number,
        // so it needs the configuration first.
        currentLevelName = currentLevelConfig is null ? string.Empty : App.State.LoadLevelName(currentLevelConfig.Id);
        RefreshLevelLabels();
    }

    private void ShowStartScreen() => ShowScreenOfButton(Root.Q<Button>(StartScreenButtonName));

    private void OpenCommunityPage()
    {
        string url = RemoteConfig.DiscordUrl;
        // The address comes from remote configuration: only web pages may reach the system browser.
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            // Hands over the parsed address whose scheme was just checked, not the raw
            // configuration text.
            Engine.Platform.OpenUrl(uri.AbsoluteUri);
        }
        else
        {
            Engine.Log.Warning("MenuSceneUIBehaviour community address is not a web page: " + url);
        }
    }

    // The leaderboard lives on the game server; without it there is nothing to show.
    // Without a connection or a signed-in player no answer could come, and the board would wait for ever.
    private static void OpenRating()
    {
        if (!NetworkChecker.NetworkIsReachable || App.State.AuthService?.CurrentUser is null)
        {
            Toast.Show(Locale.__(RatingNeedsConnectionKey));
            return;
        }

        RatingScreenController.Show();
    }

    private void InitModElements(VisualElement root)
    {
        unlimitedRow = root.Q(UnlimitedRowName);
        levelsRow = root.Q(LevelsRowName);
        unlimitedRow.RegisterCallback<PointerUpEvent>(OnUnlimitedRowTouched);
        levelsRow.RegisterCallback<PointerUpEvent>(OnLevelsRowTouched);
        previousLevelButton = root.Q<Button>(PreviousLevelButtonName);
        nextLevelButton = root.Q<Button>(NextLevelButtonName);
        previousLevelButton.Clicked += OnPreviousLevel;
        nextLevelButton.Clicked += OnNextLevel;
    }

    private void InitUnlimitedModLabels(VisualElement root)
    {
        Statistics statistics = player!.GlobalStatistics;
        root.Q<Label>(WaveRecordLabelName).Text = statistics.MaxWave.ToString(System.Globalization.CultureInfo.InvariantCulture);
        root.Q<Label>(EnemiesDestroyedLabelName).Text = statistics.EnemiesDestroyed.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnLevelsRowTouched(PointerUpEvent evt)
    {
        App.GameMod = GameMod.Levels;
        InitLevelData();
    }

    private void OnUnlimitedRowTouched(PointerUpEvent evt)
    {
        // A locked mode only explains itself: the game mode and the labels stay as they were.
        if (!player!.UnlimitedModIsUnlocked)
        {
            Toast.Show(Locale.__(UnlimitedModNotAvailableLocalizedKey, 0));
            return;
        }

        App.GameMod = GameMod.Unlimited;
        InitLevelData();
    }

    private void OnPreviousLevel()
    {
        // RefreshLevelLabels sets this class at level 1 and below, so the arrow cannot take the
        // number under 1.
        if (previousLevelButton!.ClassListContains(LevelButtonInactiveClass))
        {
            return;
        }

        App.CurrentSelectedLevelNumber--;
        InitLevelData();
    }

    /// <summary>
    /// Has three outcomes: an open next level is selected; one closed by progress brings a message
    /// naming the level shown now; at the last level nothing happens.
    /// </summary>
    private void OnNextLevel()
    {
        if (!nextLevelButton!.ClassListContains(LevelButtonInactiveClass))
        {
            App.CurrentSelectedLevelNumber++;
            InitLevelData();
            return;
        }

        if (!nextLevelButton.ClassListContains(LevelButtonInactiveMaximumClass))
        {
            Toast.Show(Locale.__(NextLevelUnavailableMessageKey) + " «" + currentLevelName + "»");
        }
    }

    private void RefreshLevelLabels()
    {
        VisualElement root = Root;
        bool unlimited = App.GameMod == GameMod.Unlimited;
        unlimitedRow!.EnableInClassList(GameModInactiveClass, !unlimited);
        levelsRow!.EnableInClassList(GameModInactiveClass, unlimited);
        root.Q(LevelsInfoBlockName).EnableInClassList(DisplayNoneClass, unlimited);
        root.Q(UnlimitedInfoBlockName).EnableInClassList(DisplayNoneClass, !unlimited);
        // The level block is hidden in this mode, so its contents may stay out of date; going back
        // to levels runs InitLevelData, which fills them again.
        if (unlimited)
        {
            return;
        }

        int selected = App.CurrentSelectedLevelNumber;
        LevelStatistics statistics = player!.LevelStatistics;
        root.Q<Label>(LevelSliderLabelName).Text = currentLevelName;
        previousLevelButton!.EnableInClassList(LevelButtonInactiveClass, selected <= 1);

        // The target level is the furthest the arrow reaches, capped by the number of levels. With
        // 10 levels and target 4, level 3 leaves the arrow open and level 4 closes it without the
        // maximum class. With target 11, level 10 closes it with both classes.
        int reachable = Math.Min(statistics.TargetLevelNumber, levelsCount);
        bool nextOpen = selected < levelsCount && selected < reachable;
        nextLevelButton!.EnableInClassList(LevelButtonInactiveClass, !nextOpen);
        nextLevelButton.EnableInClassList(LevelButtonInactiveMaximumClass, !nextOpen && selected >= levelsCount);

        // The target level shows its wave progress and any other the complete block; the next
        // arrow stops at the target, so stepping with it leaves only earlier levels behind.
        bool isTarget = selected == statistics.TargetLevelNumber;
        root.Q(WaveCountBlockName).EnableInClassList(DisplayNoneClass, !isTarget);
        root.Q(LevelCompleteBlockName).EnableInClassList(DisplayNoneClass, isTarget);
        if (isTarget)
        {
            int totalWaves = currentLevelConfig?.TotalWaveCount ?? 0;
            // Completed waves over the level's total, such as "3/12".
            root.Q<Label>(WavesCountLabelName).Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", statistics.TargetLevelCompletedWaves, totalWaves);
        }

        root.Q<Label>(LevelsCountLabelName).Text = selected.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowUnlimitedModNoticeIfNeeded()
    {
        // This method is also the handler of that event. Unsubscribing first makes a delayed
        // notice run once and keeps repeated calls from stacking handlers.
        TutorialController.TutorialFinished -= ShowUnlimitedModNoticeIfNeeded;
        if (!player!.UnlimitedModIsUnlocked || Engine.Preferences.HasKey(UnlimitedModUnlockedModalShownPrefsKey))
        {
            return;
        }

        // The tutorial takes the screen over at once; the notice waits until the player can read it.
        if (TutorialController.TutorialLaunched)
        {
            // Leaves the key unset, so the notice is still due if the menu is disabled before the
            // tutorial ends.
            TutorialController.TutorialFinished += ShowUnlimitedModNoticeIfNeeded;
            return;
        }

        // It comes the moment the tutorial's last dialog closes, where that dialog stood: the player's next
        // tap, meant for a menu button, closes it and still presses that button.
        ConfirmDialogModal.Builder()
            .LetTapsThrough()
            .TitleKey("unlimited_mod_unlocked_title")
            .DescriptionKey("unlimited_mod_unlocked_description")
            .AddButtonKey("dialog_button_ok_title", null, string.Empty)
            .Show();
        // Written and saved as soon as the notice is up, without waiting for it to be closed, so
        // later visits and later runs skip it.
        Engine.Preferences.SetInt(UnlimitedModUnlockedModalShownPrefsKey, 1);
        Engine.Preferences.Save();
    }
}
