using OrbitBastion.BalanceSimulator.Inputs;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Platform;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.Abilities;
using OrbitBastion.Game.UI.Ads;

namespace OrbitBastion.BalanceSimulator.Battles;

/// <summary>
/// Plays one seeded battle on an engine of its own: a fresh copy of the profile's data folder, the game
/// started as the desktop starts it, the battle opened as the menu's start button opens it, and the
/// frames stepped at the window's rate until the battle ends.
/// </summary>
public sealed class BattleRunner(BattleSetup setup)
{
    /// <summary>Real seconds per frame, as the window runs.</summary>
    public const float FrameStep = 1f / 60f;

    private static readonly string RemoteFileName = string.Format(
        System.Globalization.CultureInfo.InvariantCulture,
        System.Text.CompositeFormat.Parse(LevelController.DBRemoteFilename),
        LevelController.CurrentLevelDbVersion);

    // Loading and the screens before a battle take a few real seconds at most.
    private const float MaxRealSecondsToBattle = 30f;

    /// <summary>The data folder of the last battle, with the progress the game saved after it.</summary>
    public string BattleFolder => Path.Combine(setup.ScratchFolder, "battle");

    /// <summary>What the workshop visit before the last battle bought.</summary>
    public int LastWorkshopPurchases { get; private set; }

    /// <summary>Plays <paramref name="target"/> with <paramref name="seed"/> to its end.</summary>
    /// <param name="visitWorkshop">Spend the palladium in the workshop first, as a campaign player would.</param>
    public BattleResult Run(BattleTarget target, int seed, bool visitWorkshop = false)
    {
        string dataFolder = PrepareDataFolder();
        var errors = new ErrorLogSink();
        var engine = new GameEngine(new EngineOptions
        {
            DataFolder = dataFolder,
            Seed = seed,
            Platform = new HeadlessPlatform(),
            ContinueAfterErrors = false,
        });
        engine.Log.AddSink(errors);
        engine.MainThread.InstallOnCurrentThread();
        try
        {
            return Play(engine, errors, target, seed, visitWorkshop);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    private BattleResult Play(GameEngine engine, ErrorLogSink errors, BattleTarget target, int seed, bool visitWorkshop)
    {
        AppState state = GameLauncher.Launch(engine, new LaunchOptions { Seed = seed, RemoteConfigSource = new SimulatorConfigSource(setup.BalanceJson) });
        StepUntil(engine, errors, () => state.IsLoaded, "the profile to load");

        if (!target.IsEndless && target.Level > state.LevelsCount())
        {
            throw new InputErrorException($"level {target.Level} does not exist: the level database holds {state.LevelsCount()} levels.");
        }

        if (visitWorkshop)
        {
            LastWorkshopPurchases = WorkshopShopper.SpendAll(state.ShopStorage!);
        }

        App.GameMod = target.IsEndless ? GameMod.Unlimited : GameMod.Levels;
        App.CurrentSelectedLevelNumber = target.IsEndless ? App.CurrentSelectedLevelNumber : target.Level;
        List<string> taps = AbilityController.GetAbilityToReceive() is null ? [] : [AbilityReceivedScreenUIBehaviour.CloseButtonName];
        taps.Add(AbilitiesSelectScreenUIBehaviour.CloseButtonName);
        App.StartGameScene();
        ScriptedTaps screensBefore = ScriptedTaps.Start(engine, taps)!;
        StepUntil(engine, errors, () => screensBefore.Remaining == 0 && state.GameEpisode is not null, "the battle to open");

        GameEpisode episode = state.GameEpisode!;
        var credits = new CreditsCounter(state.Player!.GetCurrencyCount(Currency.Credits));
        bool? won = null;
        void OnEnded(Statistics _, bool levelCompleted) => won = levelCompleted;
        GameEpisode.GameEpisodeEnded += OnEnded;
        Bank.AccountChanged += credits.OnAccountChanged;
        try
        {
            var driver = new PolicyDriver(setup.Policy, engine, state.ShopStorage!);
            double start = engine.Time.Game.Time;
            ScriptedTaps? takeReward = null;
            while (won is null && engine.Time.Game.Time - start < setup.MaxGameSeconds)
            {
                // A won boss level holds the battle in a dialog offering its memory block: the player takes it.
                if (BlankModal.DisplayedNow && takeReward is not { Remaining: > 0 })
                {
                    takeReward = ScriptedTaps.Start(engine, [Utils.RewardDialogOkButtonName]);
                }

                driver.Act(episode);
                Step(engine, errors);
            }

            var result = new BattleResult
            {
                Target = target,
                Seed = seed,
                Won = won == true,
                TimedOut = won is null,
                WaveReached = episode.Statistics.MaxWave,
                Kills = episode.Statistics.EnemiesDestroyed,
                CreditsEarned = credits.Earned,
                PalladiumEarned = episode.Statistics.PalladiumReceived,
                GameSeconds = Math.Round(engine.Time.Game.Time - start, 3),
            };

            LeaveForTheMenu(engine, errors, state);
            return result;
        }
        finally
        {
            GameEpisode.GameEpisodeEnded -= OnEnded;
            Bank.AccountChanged -= credits.OnAccountChanged;
        }
    }

    /// <summary>
    /// As the player leaves a battle: the profile keeps what the battle paid, and the battle scene goes
    /// with everything it subscribed to the game's process-wide events, so the next battle of this
    /// worker starts as in a process of its own.
    /// </summary>
    private static void LeaveForTheMenu(GameEngine engine, ErrorLogSink errors, AppState state)
    {
        state.Player!.SaveGame();
        GameController.ExitToMenu();
        StepUntil(engine, errors, () => state.GameEpisode is null && GameController.Find(engine) is null, "the menu");
        Step(engine, errors);
    }

    /// <summary>A fresh copy of the profile's folder, with the level database under test where a downloaded one would lie.</summary>
    private string PrepareDataFolder()
    {
        string folder = BattleFolder;
        // The last battle's databases are still open in the connection pool; they must close before their files go.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        DataFolders.Copy(setup.ProfileFolder, folder);
        if (setup.LevelDatabase is { } database)
        {
            string remote = Path.Combine(folder, LevelController.DatabasesFolderName, LevelController.RemoteDbStoragePath, RemoteFileName);
            Directory.CreateDirectory(Path.GetDirectoryName(remote)!);
            File.Copy(database, remote, overwrite: true);
        }

        return folder;
    }

    private static void StepUntil(GameEngine engine, ErrorLogSink errors, Func<bool> condition, string what)
    {
        double end = engine.Time.Real.Time + MaxRealSecondsToBattle;
        while (!condition())
        {
            if (engine.Time.Real.Time > end)
            {
                throw new TimeoutException($"the game did not get to {what} within {MaxRealSecondsToBattle} s.");
            }

            Step(engine, errors);
        }
    }

    private static void Step(GameEngine engine, ErrorLogSink errors)
    {
        engine.Tick(FrameStep);
        if (errors.First is { } error)
        {
            throw new InvalidOperationException("the game logged an error: " + error);
        }
    }

    /// <summary>Counts every rise of the credit balance after the start.</summary>
    private sealed class CreditsCounter(long balance)
    {
        public long Earned { get; private set; }

        public void OnAccountChanged(Currency currency, long newBalance)
        {
            if (currency != Currency.Credits)
            {
                return;
            }

            Earned += Math.Max(0, newBalance - balance);
            balance = newBalance;
        }
    }

    /// <summary>The first error the game logged; a battle that logs one counts as broken, not as played.</summary>
    private sealed class ErrorLogSink : ILogSink
    {
        public string? First { get; private set; }

        public void Write(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
            {
                First ??= message;
            }
        }
    }
}
