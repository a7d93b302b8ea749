using BenchmarkDotNet.Attributes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.UI.Battle;
using OrbitBastion.Game.UI.Menu;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Benchmarks.Battle;

/// <summary>
/// From a battle's result back to the menu and into the next battle, by the buttons a player presses, in
/// one running game: what the player waits through between two battles. Every measured switch starts at
/// the result of a battle played to its end beforehand.
/// </summary>
[Config(typeof(FullyCompiledSwitchConfig))]
[MemoryDiagnoser]
public class SceneSwitchBenchmark
{
    private BattleSceneHost _game = null!;

    [GlobalSetup]
    public void OpenGame()
    {
        _game = new BattleSceneHost();
        _game.StartBattle(GameMod.Unlimited);
    }

    [IterationSetup]
    public void PlayToTheResult()
    {
        GameEpisode episode = _game.Episode;
        _game.Host.Until(() => episode.IsGameEpisodeEnd, 3600f, "the end of the battle");
        _game.Host.Until(() => _game.Host.IsShown(GameSceneUIBehaviour.BackToMenuButtonName), 60f, "the battle's result");
        // The battle's garbage is collected here, so the switch pays only for its own.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark]
    public void BattleToMenuToBattle()
    {
        _game.Host.Tap(GameSceneUIBehaviour.BackToMenuButtonName);
        _game.Host.Until(() => _game.Host.IsShown(MenuSceneUIBehaviour.StartButtonName), 60f, "the menu");
        _game.Host.Tap(MenuSceneUIBehaviour.StartButtonName);
        _game.Host.Until(() => _game.Host.IsShown(AbilityScreens.AbilitiesSelectCloseButton), 60f, "the screens before the battle");
        _game.Host.PassAbilityScreens();
    }

    [GlobalCleanup]
    public void CloseGame() => _game.Dispose();
}
