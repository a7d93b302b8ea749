/*
 * Connects a running GameEpisode to the interface in both directions: battle events update labels
 * and bars, while buttons, keys and pad presses act on the episode. Start wires it in a fixed
 * order: look up the elements, subscribe, then let FillOnce call the same handlers with the
 * current values, since the events report only changes. Update then reads the input of each frame.
 * When a boss wave starts, the _boss field hands the wave bar over to the boss's health and the
 * wave handlers stand back. Unsubscribe undoes the event wiring when the screen is disabled or
 * destroyed.
 */
using System.Globalization;
using System.Numerics;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Ads;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Controls;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Presentation;
using OrbitBastion.Game.UI.Abilities;
using OrbitBastion.Game.UI.Ads;
using OrbitBastion.Game.UI.CardShop;
using OrbitBastion.Game.UI.Settings;
using OrbitBastion.Game.UI.Tutorial;
using OrbitBastion.Game.UI.Workshop;

namespace OrbitBastion.Game.UI.Battle;

/// <summary>
/// The battle screen: the Defender's numbers, the currencies, the wave and its progress, the enemies'
/// strength, the game speed, the boss's name and health, and the result when the battle ends. It also
/// tells the battlefield where the free middle of the screen is.
/// </summary>
public sealed class GameSceneUIBehaviour : UIBehaviour
{
    public const string ObjectName = "UIDocument";
    public const string LayoutPath = "UIToolkit/GameScreen";
    public const string BackToMenuButtonName = "game-end-result__back-to-menu-button";
    public const string PalladiumValueName = "palladium-value";
    public const string GameEndResultTitleKey = "game_end_result_title";
    public const string GameEndResultLevelCompleteTitleKey = "game_end_result_title_level_complete";
    public const string GameEndResultRestartLevelKey = "game_end_result_restart_level";
    public const string GameEndResultNextLevelKey = "game_end_result_next_level";
    /// <summary>
    /// Both boss key prefixes are completed with the boss's type name in snake case, so each boss
    /// class needs translations under the matching keys.
    /// </summary>
    public const string BossNameLocalizedKeyPrefix = "boss_name_";
    public const string BossVictoryHintKeyPrefix = "boss_victory_hint_";
    public const string BossHintOkButtonKey = "boss_hint_modal_ok_button";
    public const string BossConfirmDialogStyleSheet = "UI Toolkit/Styles/Modals/BossConfirmDialog";
    /// <summary>
    /// Completed with the boss's type name exactly as written in code, not in snake case like the
    /// translation keys.
    /// </summary>
    public const string BossImagePathPrefix = "Images/UI/Bosses/";
    public const string WaitingClass = "waiting";
    public const string BossHealthPercentageClass = "boss-health-percentage";
    public const string LevelsWinClass = "levels-win";
    public const string LevelsLoseClass = "levels-lose";
    public const string UnlimitedClass = "unlimited";
    public const string FooterClass = "footer";
    public const string AdButtonClass = "ad-button";

    // The ability actions in slot order.
    private static readonly BattleAction[] AbilityActions =
        [BattleAction.Ability1, BattleAction.Ability2, BattleAction.Ability3, BattleAction.Ability4, BattleAction.Ability5, BattleAction.Ability6, BattleAction.Ability7];

    /// <summary>
    /// Each button gets its own closure, and removing a handler needs the same delegate that was
    /// added, so the pairs are kept until Unsubscribe.
    /// </summary>
    private readonly List<(Button Button, Action Handler)> _clickReporters = [];
    private Label _defenderHealth = null!;
    private Label _defenderMaxHealth = null!;
    private Label _defenderRegeneration = null!;
    private Label _defenderDamage = null!;
    private ProgressBar _healthBar = null!;
    private Label _waveNumber = null!;
    private ProgressBar _waveProgressBar = null!;
    private LocalizedLabel _progressBarMainLabel = null!;
    private Label _enemiesDamage = null!;
    private Label _enemiesHealth = null!;
    private TextElement _credits = null!;
    private TextElement _palladium = null!;
    private Label _gameSpeed = null!;
    private Button _decreaseSpeed = null!;
    private Button _increaseSpeed = null!;
    private VisualElement _pausePanel = null!;
    private LocalizedLabel _infoMessage = null!;
    private VisualElement _infoSection = null!;
    private VisualElement _footer = null!;
    private VisualElement _gameEndResult = null!;
    private Button _restartButton = null!;
    private Button _backToMenuButton = null!;
    private MorePalladiumButton _morePalladium = null!;
    /// <summary>
    /// Stays null when the layout has no element with the ad button class, hence the
    /// null-conditional calls on it.
    /// </summary>
    private AdPlacementButton? _adButton;
    private AbilitiesBehaviour? _abilities;
    /// <summary>
    /// Null until near the end of Start; IsAdditionalScreenOpen counts that as closed.
    /// </summary>
    private AdditionalScreens? _additionalScreens;
    /// <summary>
    /// Null until the boss wave starts. From then on the wave label and bar belong to the boss, and
    /// the three wave handlers ignore their events.
    /// </summary>
    private Boss? _boss;
    /// <summary>
    /// True only between Subscribe and the first Unsubscribe, which makes a second Unsubscribe
    /// harmless.
    /// </summary>
    private bool _subscribed;
    private bool _bossHintShown;
    /// <summary>
    /// The speed TogglePause goes back to. It begins at the default so that a battle first paused
    /// by other means still has a speed to resume with.
    /// </summary>
    private float _speedBeforePause = GameEpisode.DefaultGameSpeed;
    /// <summary>
    /// NaN equals nothing, itself included, so the first layout pass is bound to differ and raises
    /// CenterOfBlankZoneChanged.
    /// </summary>
    private Vector2 _lastCentre = new(float.NaN, float.NaN);
    /// <summary>
    /// The rounded health the label shows now; NaN makes the first comparison fail, so the first
    /// value is written.
    /// </summary>
    private float _shownHealth = float.NaN;
    /// <summary>
    /// The balances the two labels show now. The extreme start value differs from any ordinary
    /// balance, so even a balance of 0 is written the first time.
    /// </summary>
    private long _shownCredits = long.MinValue;
    private long _shownPalladium = long.MinValue;

    /// <summary>The screen pixel at the centre of the part of the screen the interface leaves free.</summary>
    public event Action<Vector2>? CenterOfBlankZoneChanged;

    /// <summary>The size of the free area in screen pixels, as of the last <see cref="CenterOfBlankZoneChanged"/>.</summary>
    public Vector2 BlankZoneSize { get; private set; }

    /// <summary>The battle shown; given by the battle's controller before the screen starts.</summary>
    public GameEpisode? GameEpisode { get; set; }

    /// <summary>The ability bar, unless the tutorial battle runs.</summary>
    public AbilitiesBehaviour? Abilities => _abilities;

    /// <summary>The screens over the battle (the card shop).</summary>
    public AdditionalScreens? AdditionalScreens => _additionalScreens;

    /// <summary>True while the boss hint dialog holds the battle.</summary>
    public bool BossHintShown => _bossHintShown;

    /// <summary>Creates the battle screen's document object; the battle's controller finds it by its name.</summary>
    public static GameSceneUIBehaviour CreateScreen() => Common.CreateScreen<GameSceneUIBehaviour>(LayoutPath, 0f, screen => screen.SceneObject.Name = ObjectName);

    protected override void Start()
    {
        // The episode must be set before this runs: everything below takes it from here, and the
        // property is not watched for later changes.
        if (GameEpisode is not { } episode)
        {
            // A scene without a battle (no profile or level) shows nothing rather than dead numbers.
            Engine.Log.Warning("The battle screen has no battle to show.");
            // _subscribed is still false at this point, so the Unsubscribe that comes with the
            // destruction returns before it touches elements that were never looked up.
            DestroyObject();
            return;
        }

        AttachCompanions(episode);
        LookUpElements(episode);
        // Possible only after LookUpElements has created the button; Unsubscribe makes the
        // matching Detach call.
        _adButton?.Attach();

        _decreaseSpeed.Clicked += episode.DecreaseGameSpeed;
        _increaseSpeed.Clicked += episode.IncreaseGameSpeed;
        _restartButton.Clicked += GameController.RestartGame;
        _backToMenuButton.Clicked += GameController.ExitToMenu;
        // Subscribing needs the looked-up elements, because a handler may run as soon as it is
        // attached and writes straight into them.
        Subscribe(episode);
        FillOnce(episode);
        ReportClicksOfButtons();

        _additionalScreens = SceneObject.AddComponent<AdditionalScreens>(screens => screens.GameEpisode = episode);
        SceneObject.AddComponent<ButtonsBlocker>().BlockInactiveButtons();

        // The free zone lies between these two elements, so a change in the geometry of either one
        // can move it or resize it.
        _infoSection.RegisterCallback<GeometryChangedEvent>(OnLayoutGeometryChanged);
        _footer.RegisterCallback<GeometryChangedEvent>(OnLayoutGeometryChanged);
        if (App.State.Options.Screen is { } screen)
        {
            SceneObject.AddComponent<LaunchScreenDirector>(director => director.Screen = screen);
        }
    }

    protected override void Update()
    {
        // Input is left unread while the battle is over, a modal or the card shop covers it, or
        // the abilities are being prepared or wait for a target. Without this guard the pause key
        // could set a battle going behind an open screen.
        if (GameEpisode is not { } episode || episode.IsGameEpisodeEnd || BlankModal.DisplayedNow || IsAdditionalScreenOpen() || _abilities is { IsPreparingForBattle: true } or { IsWaitingForTarget: true })
        {
            return;
        }

        InputState input = Engine.Input;
        KeyBindings keys = App.State.KeyBindings;

        // A pad pulled out mid-battle stops the battle until the player is back.
        if (input.PadDisconnectedThisFrame && episode.GameSpeed != GameEpisode.PauseGameSpeed)
        {
            TogglePause(episode);
        }

        // Every tap counts, also two that came between the same two frames.
        for (int n = input.KeyPressCount(keys.KeyOf(BattleAction.SpeedUp)) + (input.WasPadPressed(PadMapping.SpeedUp) ? 1 : 0); n > 0; n--)
        {
            episode.IncreaseGameSpeed();
        }

        for (int n = input.KeyPressCount(keys.KeyOf(BattleAction.SpeedDown)) + (input.WasPadPressed(PadMapping.SpeedDown) ? 1 : 0); n > 0; n--)
        {
            episode.DecreaseGameSpeed();
        }

        // Two pause presses within one frame cancel out, leaving the battle at the speed it had.
        for (int n = input.KeyPressCount(keys.KeyOf(BattleAction.Pause)) + (input.WasPadPressed(PadMapping.Pause) ? 1 : 0); n > 0; n--)
        {
            TogglePause(episode);
        }

        // Null in the tutorial battle, where the ability keys therefore do nothing.
        if (_abilities is not null)
        {
            // The index is the slot for the key, the pad chord and FireBySlot alike, so the order
            // of AbilityActions must match the slots.
            for (int i = 0; i < AbilityActions.Length; i++)
            {
                if (input.WasKeyPressed(keys.KeyOf(AbilityActions[i])) || PadMapping.AbilityChordPressed(input, i))
                {
                    _abilities.FireBySlot(i);
                }
            }
        }
    }

    /// <summary>
    /// Disabling and destroying may both happen to one screen; the _subscribed flag lets only the
    /// first call do the work.
    /// </summary>
    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// Adds the components that share this screen's object. Those that act on the battle receive
    /// the episode in the callback given to AddComponent.
    /// </summary>
    private void AttachCompanions(GameEpisode episode)
    {
        SceneObject.AddComponent<SettingsMenuBehaviour>(settings => settings.GameEpisode = episode);
        SceneObject.AddComponent<UpgradeButtonsBehaviour>();
        SceneObject.AddComponent<ResourcePanelUIBehaviour>();
        SceneObject.AddComponent<ExitWindowBehaviour>(exit => exit.GameEpisode = episode);
        // The tutorial battle teaches upgrades only: no ability choice, no ability buttons.
        if (!TutorialController.TutorialLaunched)
        {
            _abilities = SceneObject.AddComponent<AbilitiesBehaviour>(abilities => abilities.GameEpisode = episode);
        }
    }

    /// <summary>
    /// Fills the element fields the handlers write to without null checks, so an element renamed in
    /// the layout has to be renamed here as well.
    /// </summary>
    private void LookUpElements(GameEpisode episode)
    {
        VisualElement root = Root;
        _defenderHealth = root.Q<Label>("defender-health");
        _defenderMaxHealth = root.Q<Label>("defender-max-health");
        _defenderRegeneration = root.Q<Label>("defender-health-regeneration-speed-value");
        _defenderDamage = root.Q<Label>("defender-damage-value");
        _healthBar = root.Q<ProgressBar>("health-progress-bar");
        _waveNumber = root.Q<Label>("wave-number");
        _waveProgressBar = root.Q<ProgressBar>("wave-number-progress-bar");
        _progressBarMainLabel = root.Q<LocalizedLabel>("progress-bar-text-main-label");
        _enemiesDamage = root.Q<Label>("enemies-damage-value");
        _enemiesHealth = root.Q<Label>("enemies-health-value");
        _credits = root.Q<TextElement>("credits-value");
        _palladium = root.Q<TextElement>(PalladiumValueName);
        _gameSpeed = root.Q<Label>("game-speed-label");
        _decreaseSpeed = root.Q<Button>("decrease-game-speed-button");
        _increaseSpeed = root.Q<Button>("increase-game-speed-button");
        _pausePanel = root.Q("pause-panel");
        // The ad button is optional in the layout and is searched for with TryQ, unlike the
        // elements the screen depends on.
        if (root.TryQ<Button>(className: AdButtonClass) is { } adButton)
        {
            // The battle holds still while the server decides, and until the player has seen the reward
            // (the back key, which the dialog ignores, does not set it going either).
            _adButton = new AdPlacementButton(adButton, Placement.GameScreen)
            {
                ClaimStarted = episode.Pause,
                ClaimFailed = episode.Resume,
                RewardConfirmed = episode.Resume,
            };
        }

        _infoMessage = root.Q<LocalizedLabel>("game-info-section-message");
        _infoSection = root.Q("game-info-section-container");
        _footer = root.Q(className: FooterClass);
        _gameEndResult = root.Q("game-end-result");
        _restartButton = root.Q<Button>("game-end-result__restart-button");
        _backToMenuButton = root.Q<Button>(BackToMenuButtonName);
        // Created here, but it offers nothing until ShowGameEndResult calls Attach.
        _morePalladium = new MorePalladiumButton(root, episode);
    }

    /// <summary>
    /// Must mirror Unsubscribe line by line: a handler added here has to be removed there too.
    /// </summary>
    private void Subscribe(GameEpisode episode)
    {
        _subscribed = true;
        // Bank, GameEpisode and EnemySpawner raise these events on the type, not on an instance.
        // Such an event keeps a reference to each subscriber, so a screen left subscribed would
        // stay in memory and go on receiving the events of later battles.
        Bank.AccountChanged += OnAccountChanged;
        WaveGenerator waves = episode.WaveGenerator;
        waves.WaveNumberChanged += OnWaveNumberChanged;
        waves.OnStateChanged += OnWaveStateChanged;
        waves.OnStatePercentChanged += OnWavePercentChanged;
        waves.WaveBeforeBossReached += OnWaveBeforeBossReached;
        waves.BossWaveStarted += OnBossWaveStarted;
        GameEpisode.GameEpisodeEnded += OnGameEpisodeEnded;
        GameEpisode.GameSpeedChanged += OnGameSpeedChanged;
        Defender defender = episode.Defender;
        defender.HealthChanged += OnHealthChanged;
        defender.MaxHealthChanged += OnMaxHealthChanged;
        defender.HealthRegenerationSpeedChanged += OnRegenerationChanged;
        defender.DamageChanged += OnDamageChanged;
        EnemySpawner.EnemyBaseAttributesChanged += OnEnemyBaseAttributesChanged;
    }

    private void Unsubscribe()
    {
        // Covers both the repeated call and the screen that never had a battle, whose
        // _morePalladium is still null.
        if (!_subscribed || GameEpisode is not { } episode)
        {
            return;
        }

        _subscribed = false;
        _adButton?.Detach();
        // Detaching does more than drop events: if an ad claim is still running, it is passed on
        // with its bonus.
        _morePalladium.Detach();
        Bank.AccountChanged -= OnAccountChanged;
        WaveGenerator waves = episode.WaveGenerator;
        waves.WaveNumberChanged -= OnWaveNumberChanged;
        waves.OnStateChanged -= OnWaveStateChanged;
        waves.OnStatePercentChanged -= OnWavePercentChanged;
        waves.WaveBeforeBossReached -= OnWaveBeforeBossReached;
        waves.BossWaveStarted -= OnBossWaveStarted;
        GameEpisode.GameEpisodeEnded -= OnGameEpisodeEnded;
        GameEpisode.GameSpeedChanged -= OnGameSpeedChanged;
        Defender defender = episode.Defender;
        defender.HealthChanged -= OnHealthChanged;
        defender.MaxHealthChanged -= OnMaxHealthChanged;
        defender.HealthRegenerationSpeedChanged -= OnRegenerationChanged;
        defender.DamageChanged -= OnDamageChanged;
        EnemySpawner.EnemyBaseAttributesChanged -= OnEnemyBaseAttributesChanged;
        // The boss is subscribed to only when its wave starts, so there may be nothing to remove.
        if (_boss is not null)
        {
            _boss.HealthPercentageChanged -= OnBossHealthPercentageChanged;
        }

        foreach ((Button button, Action handler) in _clickReporters)
        {
            button.Clicked -= handler;
        }

        _clickReporters.Clear();
    }

    /// <summary>
    /// Runs the event handlers by hand with the present values, so the first display and later
    /// updates share one formatting path.
    /// </summary>
    private void FillOnce(GameEpisode episode)
    {
        OnAccountChanged(Currency.Credits, App.Player.GetCurrencyCount(Currency.Credits));
        OnAccountChanged(Currency.Palladium, App.Player.GetCurrencyCount(Currency.Palladium));
        OnGameSpeedChanged(episode.GameSpeed);
        Defender defender = episode.Defender;
        // The maximum comes before the health so that the bar has its upper end in place when its
        // value is set.
        OnMaxHealthChanged(defender.MaxHealth);
        OnHealthChanged(defender.Health);
        OnRegenerationChanged(defender.HealthRegenerationInSecond);
        OnDamageChanged(defender.Damage);
        OnWaveNumberChanged(episode.WaveGenerator.WaveNumber);
        OnWaveStateChanged(episode.WaveGenerator.CurrentState);
        (float damage, float health) = EnemySpawner.CalcIncreaseEnemyAttributeFormula(episode.LevelConfig, Math.Max(1, episode.WaveGenerator.WaveNumber));
        // The wave number given to the formula is raised to at least 1, so a battle still at wave
        // 0 shows the strength of wave 1.
        OnEnemyBaseAttributesChanged(damage, health);
    }

    // Every button the screen holds at its start clicks audibly and is counted.
    private void ReportClicksOfButtons()
    {
        foreach (Button button in Root.Query<Button>())
        {
            // The name is read once here, so analytics keeps reporting the name the button had at
            // the start.
            string name = button.Name;
            Action handler = () =>
            {
                AudioService.PlaySoundEffectClick();
                AnalyticsEvents.Analytics.TrackGameButtonClick(name);
            };
            button.Clicked += handler;
            _clickReporters.Add((button, handler));
        }
    }

    private void OnAccountChanged(Currency currency, long balance)
    {
        // Currencies without a label on this screen give null and are skipped below.
        TextElement? label = currency switch
        {
            Currency.Credits => _credits,
            Currency.Palladium => _palladium,
            _ => null,
        };
        // Kills pay out every few frames: format only a balance the label does not show yet.
        ref long shown = ref currency == Currency.Credits ? ref _shownCredits : ref _shownPalladium;
        // The null check also protects the cache: for a currency without a label, shown refers to
        // the palladium balance, which must not be overwritten.
        if (label is not null && balance != shown)
        {
            shown = balance;
            label.Text = Utilities.ToDynamicNumberString(balance);
        }
    }

    /// <summary>
    /// Takes the exact health but rewrites the label only when the rounded value changes: going
    /// from 57.9 to 57.2 leaves 57 standing, while 0.3 shows as 1 and -2 as 0. The rounding must
    /// stay the same as in FormatHealth, or the label would miss changes.
    /// </summary>
    private void OnHealthChanged(float health)
    {
        // Regeneration moves the health every frame, the shown whole number far less often.
        float shown = health <= 0f ? 0f : health <= 1f ? 1f : MathF.Truncate(health);
        if (shown != _shownHealth)
        {
            _shownHealth = shown;
            _defenderHealth.Text = FormatHealth(health);
        }

        // Set on each call with the unrounded health, so the bar moves smoothly between the
        // label's whole numbers.
        _healthBar.Value = health;
    }

    private void OnMaxHealthChanged(float maxHealth)
    {
        _defenderMaxHealth.Text = maxHealth.ToString(CultureInfo.InvariantCulture);
        _healthBar.HighValue = maxHealth;
    }

    private void OnRegenerationChanged(float regeneration) => _defenderRegeneration.Text = regeneration.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Rounded up, so 10.2 reads 11 and any damage above zero shows at least 1.
    /// </summary>
    private void OnDamageChanged(float damage) => _defenderDamage.Text = MathF.Ceiling(damage).ToString(CultureInfo.InvariantCulture);

    private void OnWaveNumberChanged(int wave)
    {
        // After a boss has appeared its name stands in place of the wave, and a late wave event
        // must not write the number back.
        if (_boss is null)
        {
            _waveNumber.Text = " " + wave.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnWaveStateChanged(WaveGeneratorState state)
    {
        if (_boss is null)
        {
            _waveProgressBar.EnableInClassList(WaitingClass, state == WaveGeneratorState.Waiting);
        }
    }

    private void OnWavePercentChanged(float percent)
    {
        // The same bar shows the boss's health later; without this check wave progress and health
        // would overwrite each other.
        if (_boss is null)
        {
            _waveProgressBar.Value = percent;
        }
    }

    private void OnEnemyBaseAttributesChanged(float damageFactor, float healthFactor)
    {
        _enemiesDamage.Text = damageFactor.ToString("0.00", CultureInfo.InvariantCulture);
        _enemiesHealth.Text = healthFactor.ToString("0.00", CultureInfo.InvariantCulture);
    }

    private void OnGameSpeedChanged(float speed)
    {
        _gameSpeed.Text = FormatGameSpeed(speed);
        // The class hides the panel, so it is set at any speed other than the pause speed.
        _pausePanel.EnableInClassList(DisplayNoneClass, speed != GameEpisode.PauseGameSpeed);
        // Each button is switched off at its end of the speed range, so the player cannot click
        // past it.
        _decreaseSpeed.SetEnabled(speed > GameEpisode.MinGameSpeed);
        _increaseSpeed.SetEnabled(speed < GameEpisode.MaxGameSpeed);
    }

    private void OnWaveBeforeBossReached()
    {
        // Registered before the class is added, so that the end of the transition the class starts
        // is already listened for.
        _infoMessage.RegisterCallback<TransitionEndEvent>(FadeInOutAnimation);
        _infoMessage.AddToClassList(FadeInClass);
    }

    /// <summary>
    /// Turns the wave display into the boss display: the bar's label takes the boss's name, the
    /// wave number is emptied and the bar follows the boss's health. The hint dialog appears only
    /// for a boss met before that was not defeated early.
    /// </summary>
    private void OnBossWaveStarted(Boss boss)
    {
        string suffix = Utilities.ToSnakeCase(boss.GetType().Name);
        bool firstMeeting = boss.IsFirstMeeting();
        if (!firstMeeting && !boss.WasDefeatedEarly())
        {
            ShowBossHint(boss, suffix);
        }

        // Ends the announcement begun in OnWaveBeforeBossReached; the callback goes first, so that
        // removing the class does not trigger it again.
        _infoMessage.UnregisterCallback<TransitionEndEvent>(FadeInOutAnimation);
        _infoMessage.RemoveFromClassList(FadeInClass);

        // Set before the bar is changed, so that wave events arriving from here on are ignored.
        _boss = boss;
        _progressBarMainLabel.TranslationKey = BossNameLocalizedKeyPrefix + suffix;
        _waveNumber.Text = string.Empty;
        _waveProgressBar.RemoveFromClassList(WaitingClass);
        // The bar starts full, since the boss reports its health only when it changes.
        _waveProgressBar.Value = _waveProgressBar.HighValue;
        _waveProgressBar.AddToClassList(BossHealthPercentageClass);
        boss.HealthPercentageChanged += OnBossHealthPercentageChanged;
    }

    private void ShowBossHint(Boss boss, string suffix)
    {
        // Only the engine's time scale is stopped. The episode's GameSpeed keeps the chosen speed,
        // which OnBossHintClosed reads to restore it.
        Engine.Time.TimeScale = 0f;
        _bossHintShown = true;
        // Background clicks do not close the dialog, because time starts again only in the
        // button's callback.
        ConfirmDialogModal.Builder()
            .CloseOnBackgroundClick(false)
            .AddStyleSheets(Engine.UI.Assets.LoadStyleSheet(BossConfirmDialogStyleSheet))
            .Image(BossImagePathPrefix + boss.GetType().Name)
            .TitleKey(BossNameLocalizedKeyPrefix + suffix)
            .DescriptionKey(BossVictoryHintKeyPrefix + suffix)
            .AddButtonKey(BossHintOkButtonKey, OnBossHintClosed, "button-green")
            .Show();
    }

    private void OnBossHintClosed()
    {
        _bossHintShown = false;
        // Returns to the episode's own speed, so a battle running at 1.5 goes on at 1.5 and a
        // paused one stays paused.
        Engine.Time.TimeScale = GameEpisode?.GameSpeed ?? 1f;
    }

    private void OnBossHealthPercentageChanged(float percent) => _waveProgressBar.Value = percent;

    private void OnGameEpisodeEnded(Statistics statistics, bool levelCompleted) => ShowGameEndResult(statistics, levelCompleted);

    /// <summary>Fills and shows the result panel of a battle that ended with <paramref name="statistics"/>.</summary>
    public void ShowGameEndResult(Statistics statistics, bool levelCompleted)
    {
        VisualElement root = Root;
        root.Q<Label>("game_end_result_wave_value").Text = statistics.MaxWave.ToString(CultureInfo.InvariantCulture);
        VisualElement levelBlock = root.Q("game_end_result_level_block");
        if (App.GameMod == GameMod.Levels)
        {
            levelBlock.RemoveFromClassList(DisplayNoneClass);
            root.Q<Label>("game_end_result_level_value").Text = App.CurrentSelectedLevelNumber.ToString(CultureInfo.InvariantCulture);
            _gameEndResult.AddToClassList(levelCompleted ? LevelsWinClass : LevelsLoseClass);
            RenderTextureController.LoadGenerator(Engine, levelCompleted ? RenderTextureGenerator.LevelsWinBackground : RenderTextureGenerator.LevelsLoseBackground);
        }
        else
        {
            levelBlock.AddToClassList(DisplayNoneClass);
            _gameEndResult.AddToClassList(UnlimitedClass);
            RenderTextureController.LoadGenerator(Engine, RenderTextureGenerator.UnlimitedGameOverBackground);
        }

        root.Q<LocalizedLabel>("game-end-result-title").TranslationKey = levelCompleted ? GameEndResultLevelCompleteTitleKey : GameEndResultTitleKey;
        // With no further level to go to, the restart button is hidden; otherwise its label offers
        // the next level after a win and a restart after a loss.
        if (App.CurrentLevelIsLastOfAvailable)
        {
            _restartButton.AddToClassList(DisplayNoneClass);
        }
        else
        {
            root.Q<LocalizedLabel>("game-end-result__restart-button__label").TranslationKey =
                levelCompleted ? GameEndResultNextLevelKey : GameEndResultRestartLevelKey;
        }

        root.Q<Label>("game_end_result_enemies_destroyed_value").Text = statistics.EnemiesDestroyed.ToString(CultureInfo.InvariantCulture);
        // MorePalladiumButton writes to this same label once its bonus is paid, adding the bonus
        // after the amount.
        root.Q<Label>("game_end_result_palladium_received_value").Text = Utilities.ToDynamicNumberString(statistics.PalladiumReceived);

        _adButton?.Refresh();
        // Attached before the panel becomes visible, so the offer already has its text and state
        // when the player first sees it.
        _morePalladium.Attach();
        _gameEndResult.RemoveFromClassList(DisplayNoneClass);
    }

    /// <summary>
    /// Pausing at 1.5 stores 1.5, and the next call sets 1.5 again. The speed is changed through
    /// the episode, whose GameSpeedChanged event then updates the label, the pause panel and the
    /// speed buttons.
    /// </summary>
    private void TogglePause(GameEpisode episode)
    {
        if (episode.GameSpeed == GameEpisode.PauseGameSpeed)
        {
            episode.SetGameSpeed(_speedBeforePause);
            return;
        }

        _speedBeforePause = episode.GameSpeed;
        episode.SetGameSpeed(GameEpisode.PauseGameSpeed);
    }

    private bool IsAdditionalScreenOpen() => _additionalScreens is { IsOpen: true };

    /// <summary>
    /// Measures the area between the bottom of the info section and the top of the footer, across
    /// the full width. With a root 400 wide starting at 0, an info section ending at 100 and a
    /// footer starting at 500, the centre is (200, 300) and the size (400, 400) in panel units,
    /// before conversion to screen pixels.
    /// </summary>
    private void OnLayoutGeometryChanged(GeometryChangedEvent evt)
    {
        Rect rootBound = Root.WorldBound;
        float x = rootBound.X + rootBound.Width / 2f;
        float top = _infoSection.WorldBound.YMax;
        float bottom = _footer.WorldBound.Y;
        Vector2 centre = Common.PanelToScreen(Document.Panel, new Vector2(x, (top + bottom) / 2f));
        Vector2 size = Common.PanelToScreen(Document.Panel, new Vector2(rootBound.Width, bottom - top));
        // Both watched elements can report the same layout pass; listeners are told only when the
        // centre or the size has really changed.
        if (centre == _lastCentre && size == BlankZoneSize)
        {
            return;
        }

        _lastCentre = centre;
        // Stored before the event is raised, because listeners receive only the centre and read
        // the size from this property.
        BlankZoneSize = size;
        CenterOfBlankZoneChanged?.Invoke(centre);
    }

    /// <summary>Health as shown: nothing left reads 0, a sliver reads 1, else the whole part.</summary>
    public static string FormatHealth(float health) =>
        health <= 0f ? "0" : health <= 1f ? "1" : MathF.Truncate(health).ToString(CultureInfo.InvariantCulture);

    /// <summary>The speed with one decimal and an "X" (1.5X).</summary>
    public static string FormatGameSpeed(float speed) => speed.ToString("0.0", CultureInfo.InvariantCulture) + "X";
}
