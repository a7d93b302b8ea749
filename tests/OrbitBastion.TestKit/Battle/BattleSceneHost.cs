using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.TestKit.Battle;

/// <summary>
/// The whole game on the headless host with a profile a test chooses (a new one by default), ready to
/// open the battle scene the way the menu's start button does.
/// </summary>
public sealed class BattleSceneHost : IDisposable
{
    /// <param name="uiFiles">Interface files read by an earlier host, to share (benchmarks play many battles).</param>
    public BattleSceneHost(MemorySaver? saver = null, int seed = 12345, UiAssetLibrary? uiFiles = null)
    {
        Host = new HeadlessHost(seed, uiFiles: uiFiles);
        State = Host.LaunchGame();
        Host.UntilOffThread(() => App.IsLoaded, "progress loading");
        Levels = Host.Engine.Find(LevelController.ObjectName)?.GetComponent<LevelController>()
            ?? LevelController.Create(Host.Engine, "levels.invalid", new HttpClient(new OfflineHandler()));
        State.LoadAbilityConfigs = Levels.LoadAbilityConfigs;
        State.LevelsCount = Levels.GetLevelsCount;
        if (saver is not null || State.Player is null)
        {
            State.Player = new Player(saver ?? new MemorySaver());
        }

        State.AbilityController ??= new AbilityController();
    }

    public HeadlessHost Host { get; }

    public AppState State { get; }

    public Player Player => State.Player!;

    public LevelController Levels { get; }

    public GameEpisode Episode => GameController.Find(Host.Engine)?.Episode ?? throw new InvalidOperationException("No battle is running.");

    /// <summary>The screen pixel at which the player sees world point <paramref name="world"/>.</summary>
    public System.Numerics.Vector2 ScreenPointOf(System.Numerics.Vector2 world) =>
        OrbitBastion.Engine.Rendering.Camera.FindMain(Host.Engine)!.WorldToScreen(world, Host.Engine.Platform.ScreenSize);

    /// <summary>
    /// Starts a battle in <paramref name="mode"/> (at <paramref name="level"/> in the level mode), runs its
    /// first frames and, unless told otherwise, closes the screens before the battle as a player would.
    /// </summary>
    public GameEpisode StartBattle(GameMod mode, int level = 1, bool passAbilityScreens = true)
    {
        App.GameMod = mode;
        App.CurrentSelectedLevelNumber = level;
        App.StartGameScene();
        Host.Frames(2);
        if (passAbilityScreens)
        {
            Host.PassAbilityScreens();
        }

        return Episode;
    }

    // No file server is reachable in tests: the shipped level database is used.
    private sealed class OfflineHandler : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            throw new HttpRequestException("offline");
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
