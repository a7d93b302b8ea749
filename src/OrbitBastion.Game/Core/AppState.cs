using OrbitBastion.Engine.Core;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Accessibility;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Controls;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Shop;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Net;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.Presentation;

namespace OrbitBastion.Game.Core;

/// <summary>
/// Everything <see cref="App"/> holds for one run of the game. The shipped game has one per process;
/// tests make a fresh one per game they start.
/// </summary>
public sealed class AppState
{
    public AppState(GameEngine engine, LaunchOptions options)
    {
        Engine = engine;
        Options = options;
        AppInfo = new AppInfo(engine.Platform, engine.Preferences, () => LevelController?.GetDBVersion() ?? string.Empty);
        Background = new SpaceBackground(engine, options.ColorScheme);
        Accessibility = new AccessibilitySettings(engine);
        KeyBindings = new KeyBindings(engine.Preferences, engine.Log);
    }

    public GameEngine Engine { get; }

    public LaunchOptions Options { get; }

    public AppInfo AppInfo { get; }

    /// <summary>The player's palette, interface size and motion choices.</summary>
    public AccessibilitySettings Accessibility { get; }

    /// <summary>The player's keys for the battle actions.</summary>
    public KeyBindings KeyBindings { get; }

    /// <summary>The space backdrop behind the menu and the battles.</summary>
    public SpaceBackground Background { get; }

    public GameMod GameMod { get; set; } = GameMod.Levels;

    public int CurrentSelectedLevelNumber { get; set; }

    public bool IsLoaded { get; set; }

    public bool IsFirstRun { get; set; }

    public bool IsLoading { get; set; }

    public bool IsPause { get; set; }

    public bool IsInitialized { get; set; }

    /// <summary>True once the player reset the progress; the run then saves nothing more.</summary>
    public bool ProgressDeleted { get; set; }

    public RoutineManager? RoutineManager { get; set; }

    /// <summary>The player's profile, once progress is loaded.</summary>
    public Player? Player { get; set; }

    /// <summary>The shop of upgrade products, once progress is loaded.</summary>
    public ShopStorage? ShopStorage { get; set; }

    /// <summary>Reads the ability records of the level database, keyed by name; none until the level controller is up.</summary>
    public Func<IReadOnlyDictionary<string, AbilityConfig>> LoadAbilityConfigs { get; set; } = () => new Dictionary<string, AbilityConfig>();

    /// <summary>The ability set-up, created after the player profile.</summary>
    public AbilityController? AbilityController { get; set; }

    /// <summary>Asks the level database how many levels it holds; none until the level controller is up.</summary>
    public Func<int> LevelsCount { get; set; } = () => 0;

    /// <summary>Reads the record of a level by its number; none until the level controller is up.</summary>
    public Func<int, LevelConfig?> LoadLevel { get; set; } = _ => null;

    /// <summary>A level's name in the current language, by level id; empty until the level controller is up.</summary>
    public Func<int, string> LoadLevelName { get; set; } = _ => string.Empty;

    /// <summary>Deletes every saved progress (local and cloud); none until the progress manager is up.</summary>
    public Func<Task>? DeleteProgress { get; set; }

    /// <summary>The battle's episode while the battle scene is loaded; the battle scene sets and clears it.</summary>
    public GameEpisode? GameEpisode { get; set; }

    /// <summary>The level database, created while progress loads.</summary>
    public LevelController? LevelController { get; set; }

    /// <summary>The game's own database, opened at its first use.</summary>
    public LocalStorage? LocalStorage { get; set; }

    /// <summary>The game's database being opened on a worker since the launch; <see cref="App.LocalStorage"/> waits for it.</summary>
    public Task<LocalStorage>? LocalStorageOpening { get; set; }

    /// <summary>The authentication service of this run, once the cloud services are up; null offline-only.</summary>
    public IAuthService? AuthService => Services?.Auth;

    /// <summary>The hosted services of this run, created when progress starts loading.</summary>
    public HostedServices? Services { get; set; }

    /// <summary>The progress manager: sign-in, the account and its cloud snapshot.</summary>
    public ProgressDataManager? ProgressDataManager { get; set; }

    /// <summary>True once the player was told about damage found in the saved progress.</summary>
    public bool SaveDamageNoticeShown { get; set; }

    /// <summary>The game server's hosts as configured for this run, read when the first client is made.</summary>
    public ApiHosts? ApiHosts { get; set; }

    /// <summary>The uploader of gameplay events, started while progress loads.</summary>
    public StatisticsSender? Sender { get; set; }

    /// <summary>The task of the background progress loading, once started.</summary>
    public Task? ProgressLoading { get; set; }
}
