using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Shop;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.TestKit;

/// <summary>
/// The whole game launched headless, with its real progress loading and a small level list
/// standing in for the level database, for flows through the menu and the tutorial.
/// </summary>
public sealed class MenuGame : IDisposable
{
    public const string LevelNamePrefix = "Nebula ";

    /// <param name="levelsCount">The size of the stand-in level list; null plays on the shipped level database.</param>
    public MenuGame(string? dataFolder = null, int? levelsCount = 10, Action<AppState>? beforeLoad = null)
    {
        Host = new HeadlessHost(dataFolder: dataFolder);
        GameLaunch.ExpectOffline(Host);
        State = GameLauncher.Launch(Host.Engine, LaunchOptions.Default with { Server = GameLaunch.NoServer });
        // The loading waits on the sign-in that fails for want of a server, answered off the game's thread.
        Host.UntilOffThread(() => State.IsLoaded, "the progress to load");
        if (levelsCount is int count)
        {
            State.LevelsCount = () => count;
            State.LoadLevel = number => number >= 1 && number <= count ? new LevelConfig { Id = 100 + number, Number = number, Waves = 5 } : null;
            State.LoadLevelName = id => LevelNamePrefix + (id - 100);
            State.CurrentSelectedLevelNumber = Math.Min(State.Player!.LevelStatistics.TargetLevelNumber, count);
        }

        beforeLoad?.Invoke(State);
    }

    /// <summary>A player who already went through the tutorial and its notices: the menu opens straight away.</summary>
    public static MenuGame ReturningPlayer(int? levelsCount = 10, string? dataFolder = null)
    {
        var game = new MenuGame(dataFolder, levelsCount, beforeLoad: state =>
        {
            state.Engine.Preferences.SetInt("TutorialShown", 1);
            state.Engine.Preferences.SetInt("UnlimitedModUnlockedModalShown", 1);
        });
        game.Player.SetTutorialRewardReceived(true);
        return game;
    }

    public HeadlessHost Host { get; }

    public AppState State { get; }

    public Player Player => State.Player!;

    /// <summary>The analytics lines written so far.</summary>
    public string[] AnalyticsLines()
    {
        string file = Path.Combine(Host.DataFolder, LocalAnalyticsService.FileName);
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    /// <summary>Runs frames until the menu's start button is on screen.</summary>
    public void UntilMenuShown() => Host.Until(() => Host.TryFindDisplayed<Engine.UI.Button>("start-button") is not null, 10f, "the menu");

    public void Dispose()
    {
        State.Services?.Dispose();
        Host.Dispose();
        GameStatics.Reset();
    }
}
