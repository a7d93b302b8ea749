using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.UI;

namespace OrbitBastion.Game.Core;

/// <summary>
/// Starts the game on an engine: a fresh application state, the prefabs and scenes of every subsystem,
/// then the boot scene and the start-up sequence. The desktop host and the headless test host both call it.
/// </summary>
public static class GameLauncher
{
    public static AppState Launch(GameEngine engine, LaunchOptions options)
    {
        GameStatics.Reset(engine);
        AppState state = App.Reset(engine, options);
        // Until the player profile is loaded, events have no economy to report and are dropped.
        Analytics.Configure(engine, state.AppInfo, () => state.Player is { } player ? new PlayerAnalyticsProfile(player) : null);
        PrefabCatalog.RegisterAll(engine.Prefabs);
        UiCatalog.RegisterAll(engine);
        foreach (SceneDefinition scene in GameScenes.All)
        {
            engine.Scenes.Register(scene);
        }

        engine.Scenes.LoadSceneImmediately((int)SceneCodes.Boot);
        App.Initialize();
        return state;
    }
}
