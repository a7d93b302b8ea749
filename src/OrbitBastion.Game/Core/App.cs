using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Ads;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Economy.Shop;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Net;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Core;

/// <summary>
/// The application root: runs the start-up sequence, holds the process-wide objects and flags, and
/// switches between the boot, menu and battle scenes. A static facade over the current <see cref="AppState"/>.
/// </summary>
public static class App
{
    /// <summary>The supported languages, in this order, with their locale codes.</summary>
    public static readonly IReadOnlyList<KeyValuePair<SystemLanguage, string>> AppLangs =
    [
        new(SystemLanguage.Russian, "ru-RU"),
        new(SystemLanguage.German, "de"),
        new(SystemLanguage.English, "en-US"),
        new(SystemLanguage.Korean, "ko"),
        new(SystemLanguage.ChineseSimplified, "zh_Hans"),
    ];

    public const string EnglishLocale = "en-US";

    private static AppState? _state;

    /// <summary>The state of the running game; set by <see cref="Reset"/>.</summary>
    public static AppState State => _state ?? throw new InvalidOperationException("The game has not been launched.");

    public static bool HasState => _state is not null;

    public static GameEngine Engine => State.Engine;

    public static AppInfo AppInfo => State.AppInfo;

    public static GameMod GameMod
    {
        get => State.GameMod;
        set => State.GameMod = value;
    }

    public static int CurrentSelectedLevelNumber
    {
        get => State.CurrentSelectedLevelNumber;
        set => State.CurrentSelectedLevelNumber = value;
    }

    /// <summary>The player's profile, created once progress is loaded.</summary>
    public static Player Player => State.Player ?? throw new InvalidOperationException("The player profile is created while progress loads.");

    /// <summary>The shop of upgrade products, built once progress is loaded and rebuilt when the save is replaced.</summary>
    public static ShopStorage ShopStorage => State.ShopStorage ?? throw new InvalidOperationException("The shop is built once progress is loaded.");

    /// <summary>The ability set-up, created at start-up after the player profile.</summary>
    public static AbilityController AbilityController => State.AbilityController ?? throw new InvalidOperationException("The ability controller is created while progress loads.");

    /// <summary>The level database, created while progress loads.</summary>
    public static LevelController LevelController =>
        State.LevelController ?? throw new InvalidOperationException("The level controller is created while progress loads.");

    /// <summary>The game's own database with its tables, opened on a worker at launch; the first use waits for it.</summary>
    /// <remarks>A new starting row takes the progress found in the older cloud tree on a first run, when it has arrived.</remarks>
    public static LocalStorage LocalStorage =>
        State.LocalStorage ??= State.LocalStorageOpening?.GetAwaiter().GetResult() ?? NewLocalStorage(State);

    /// <summary>True when the level selected is the last level of the database.</summary>
    public static bool CurrentLevelIsLastOfAvailable => CurrentSelectedLevelNumber >= LevelsCount;

    /// <summary>How many levels the level database holds now.</summary>
    public static int LevelsCount => State.LevelsCount();

    /// <summary>True once the start-up progress loading has finished; never false again.</summary>
    public static bool IsLoaded => State.IsLoaded;

    /// <summary>True when the local database did not exist at start.</summary>
    public static bool IsFirstRun => State.IsFirstRun;

    /// <summary>The global busy flag; setting it shows or hides the loading screen.</summary>
    public static bool IsLoading
    {
        get => _state?.IsLoading ?? false;
        set
        {
            State.IsLoading = value;
            LoadingChanged?.Invoke(value);
        }
    }

    /// <summary>The last pause state the platform reported.</summary>
    public static bool IsPause => _state?.IsPause ?? false;

    public static RoutineManager RoutineManager =>
        State.RoutineManager ?? throw new InvalidOperationException("The routine manager is created at start-up.");

    /// <summary>True while the battle scene is the active one.</summary>
    public static bool IsGameScene => Engine.Scenes.ActiveScene.BuildIndex == (int)SceneCodes.Game;

    /// <summary>Raised when <see cref="IsLoading"/> is set; the loading screen follows it.</summary>
    public static event Action<bool>? LoadingChanged;

    /// <summary>Starts a fresh run of the game on <paramref name="engine"/>.</summary>
    public static AppState Reset(GameEngine engine, LaunchOptions options)
    {
        _state = new AppState(engine, options);
        return _state;
    }

    /// <summary>The start-up sequence; the engine runs it once, when the boot scene has loaded.</summary>
    public static void Initialize()
    {
        AppState state = State;
        if (state.IsInitialized)
        {
            return;
        }

        state.IsInitialized = true;
        GameEngine engine = state.Engine;

        // Before anything opens the local database, because opening it creates the file.
        state.IsFirstRun = !LocalStorage.DBExist;
        // Opened and checked on a worker from the launch on, so that neither the launch nor the loading
        // waits for the file; the first use waits for it.
        OpenLocalStorage(state);
        NetworkChecker.Init(engine);
        state.RoutineManager = RoutineManager.Create(engine);
        engine.Time.TargetFrameRate = 60;

        Locale.Configure([.. AppLangs.Select(l => l.Value)], null, ChooseLocale(engine.Platform.SystemLanguage, state.Options.Language), null);

        // Progress must never be lost: it is written whenever the window loses focus and before quitting.
        engine.Application.FocusChanged += OnApplicationFocusChanged;
        engine.Application.Quitting += SaveProgressIfLoaded;
        state.DeleteProgress = DeleteProgress;
        state.ProgressLoading = InitGameProgress();
        InputChecker.Create(engine);
        AppStateChecker.GetInstance(engine).PauseStateChanged += OnAppPauseStateChanged;
        ScriptedTaps.Start(engine, state.Options.Taps);
        if (state.Options.UiGallery)
        {
            engine.Scenes.LoadScene(GameScenes.UiGalleryBuildIndex);
        }
        else
        {
            StartMenuScene();
        }
    }

    /// <summary>The locale of <paramref name="language"/>, English when it is not supported; a supported code given on the command line wins.</summary>
    public static string ChooseLocale(SystemLanguage language, string? requestedCode = null)
    {
        if (requestedCode is not null && AppLangs.Any(l => l.Value == requestedCode))
        {
            return requestedCode;
        }

        foreach ((SystemLanguage supported, string code) in AppLangs)
        {
            if (supported == language)
            {
                return code;
            }
        }

        return EnglishLocale;
    }

    /// <summary>Resets the time scale, switches to the menu music and loads the menu.</summary>
    public static void StartMenuScene()
    {
        Engine.Time.TimeScale = 1f;
        AudioService.StartPlayingClipOfMenu();
        Engine.Scenes.LoadScene((int)SceneCodes.Menu);
    }

    /// <summary>Switches to the battle music and loads the battle.</summary>
    public static void StartGameScene()
    {
        Analytics.TrackGameStart();
        AudioService.StartPlayingClipsOfGameEpisode();
        Engine.Scenes.LoadScene((int)SceneCodes.Game);
    }

    /// <summary>The shop over the current progress; rebuilt whenever the player's store is replaced.</summary>
    public static void OnSaveChangedReinit() => State.ShopStorage = new ShopStorage();

    /// <summary>Saves with the current store, then reads both stores afresh: (local, cloud).</summary>
    public static (SaveData Local, SaveData Remote) GetSaves()
    {
        Player.SaveSystem.SaveAsync();
        return SaveSystem.GetLocalAndRemoteSaves();
    }

    /// <summary>Asks the platform to end the application.</summary>
    public static void Quit() => Engine.Platform.Quit();

    /// <summary>Saves the progress, then ends the application.</summary>
    public static void SaveAndQuit()
    {
        SaveProgressIfLoaded();
        Quit();
    }

    /// <summary>The level selection at start: the saved target level, at most the number of levels.</summary>
    public static void InitCurrentSelectedLevelNumber(int targetLevelNumber, int levelsCount) =>
        CurrentSelectedLevelNumber = Math.Min(targetLevelNumber, levelsCount);

    /// <summary>The level selection at start, from the current save and the level database.</summary>
    public static void InitCurrentSelectedLevelNumber() =>
        InitCurrentSelectedLevelNumber(Player.LevelStatistics.LimitedByCurrentLevelsCountTargetLevelNumber, LevelsCount);

    private static void OpenLocalStorage(AppState state)
    {
        state.LocalStorageOpening = Task.Run(() => NewLocalStorage(state));
        state.Engine.Log.Observe(state.LocalStorageOpening, "Opening the save database");
    }

    private static LocalStorage NewLocalStorage(AppState state) =>
        new(LocalStorage.DBPathIn(state.Engine.DataFolder), state.Engine.Log, () => state.ProgressDataManager);

    /// <summary>The background progress loading. A failure ends it with <see cref="IsLoaded"/> still false.</summary>
    private static async Task InitGameProgress()
    {
        AppState state = State;
        try
        {
            // The first frame's work is queued first: resuming twice starts the loading on the second
            // frame, so the first one (the start screen) is drawn without waiting for it.
            await Task.Yield();
            await Task.Yield();
            GameEngine engine = state.Engine;
            DeploymentSettings settings = DeploymentSettings.Load(engine.Resources, engine.Log);
            if (state.Options.Server is { } server)
            {
                settings = settings.WithServer(server);
            }

            AdManager.Init();

            // The local database is checked (and a damaged one copied aside) before anything else opens it.
            state.Services = new HostedServices(engine, settings, LocalStorage.Path);
            ProgressDataManager.Create(engine);
            Task progress = ProgressDataManager.Init();
            await progress;
            if (!progress.IsCompletedSuccessfully)
            {
                throw new InvalidOperationException("progress not loading");
            }

            InitEventsSender(state);
            LevelController levels = LevelController.Create(engine, RemoteConfig.LevelDbHostUrl);
            state.LevelController = levels;
            state.LevelsCount = levels.GetLevelsCount;
            state.LoadAbilityConfigs = levels.LoadAbilityConfigs;
            state.LoadLevel = number => number >= 1 && number <= levels.GetLevelsCount() ? levels.LoadLevel(number) : null;
            state.LoadLevelName = id => levels.LoadNameStringForCurrentLocale(id) ?? string.Empty;

            var saveSystem = new SaveSystem(() => BaseAuth.UserWasAuthorized, () => new LocalSave(LocalStorage), () => new RemoteSave(), engine.Log);
            state.Player = new Player(saveSystem);
            if (saveSystem.Saver is LocalSave && LocalStorage.Damage is { IsBackedUp: true })
            {
                // The damaged save is kept aside: write what could be read, so the next start reads whole.
                state.Player.SaveGame();
            }

            AdManager.RewardedAdHandlerRefresh();
            state.AbilityController = new AbilityController();
            InitCurrentSelectedLevelNumber();
            state.IsLoaded = true;
            OnSaveChangedReinit();
            ProgressDataManager.CheckLogoutNeed();
            StartBattleFromCommandLine(state.Options);
        }
        catch (Exception exception)
        {
            state.Engine.Log.Error($"progress not loading: {exception.Message}", exception);
        }
    }

    /// <summary>Uploads the next pack of queued gameplay events now; <paramref name="onComplete"/> runs when that has ended.</summary>
    public static void TrySendEventPack(Action? onComplete)
    {
        if (_state?.Sender is { } sender)
        {
            sender.TrySendEventPack(onComplete);
        }
        else
        {
            // Nothing can be sent before the sender is up, so there is nothing to wait for.
            onComplete?.Invoke();
        }
    }

    /// <summary>
    /// A client of the game server over the configured hosts ("api_urls", read once the remote
    /// configuration is fetched), signed with the run's authentication service. Each one keeps its own
    /// current host.
    /// </summary>
    public static ApiRepository CreateApiRepository()
    {
        AppState state = State;
        GameEngine engine = state.Engine;
        state.ApiHosts ??= new ApiHosts(RemoteConfig.ApiUrls, state.Services?.Addresses ?? new ServerAddresses(engine.Log));
        DeploymentSettings settings = state.Services?.Settings ?? DeploymentSettings.Load(engine.Resources, engine.Log);
        ICrashReporter crashReporter = state.Services?.CrashReporter ?? new LogCrashReporter(engine.Log);
        return new ApiRepository(state.ApiHosts, () => state.AuthService, RoutineManager, engine.Log, crashReporter, TimeSpan.FromSeconds(settings.RequestTimeoutSeconds));
    }

    /// <summary>The telemetry sender, over a repository of its own for the whole run.</summary>
    private static void InitEventsSender(AppState state)
    {
        state.Sender = new StatisticsSender(CreateApiRepository(), LocalStorage, state.Engine, RoutineManager);
        state.Sender.Start();
    }

    /// <summary>
    /// Forgets the installation's whole progress: every preference and every table of the local database.
    /// Nothing is saved afterwards in this run, so quitting cannot write the old profile back.
    /// </summary>
    public static Task DeleteProgress()
    {
        AppState state = State;
        state.ProgressDeleted = true;
        state.Engine.Preferences.DeleteAll();
        state.Engine.Preferences.Save();
        LocalStorage.DeleteAllTables();
        state.Engine.Log.Info("App progress deleted");
        return Task.CompletedTask;
    }

    /// <summary>"--battle" (with "--level N" or "--unlimited") goes straight from loading into a battle.</summary>
    private static void StartBattleFromCommandLine(LaunchOptions options)
    {
        if (!options.Battle)
        {
            return;
        }

        GameMod = options.Unlimited ? GameMod.Unlimited : GameMod.Levels;
        if (!options.Unlimited && options.Level is int level)
        {
            CurrentSelectedLevelNumber = level;
        }

        StartGameScene();
    }

    private static void OnApplicationFocusChanged(bool hasFocus)
    {
        if (!hasFocus)
        {
            SaveProgressIfLoaded();
        }
    }

    /// <summary>Before the profile exists there is nothing to save, and saving then would write a blank profile.</summary>
    private static void SaveProgressIfLoaded()
    {
        if (_state is { ProgressDeleted: false, Player: { } player })
        {
            player.SaveGame();
        }
    }

    private static void OnAppPauseStateChanged(bool paused)
    {
        Engine.Log.Info("App Pause State: " + (paused ? "True" : "False"));
        State.IsPause = paused;
    }
}
