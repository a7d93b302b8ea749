using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Benchmarks.Battle;

/// <summary>
/// A whole endless battle of a new profile, from the scene's first frame to its end, at the window's
/// 60 frames a second and with the test kit's fixed seed. Every method is compiled fully once (no tiers),
/// so an iteration measures the same code as the one before it; the speed-up column divides the seconds
/// a player would sit through by the measured time. The interface files (style sheets, layouts) are read once
/// for all battles, as the running game has read them before its first battle.
/// </summary>
[Config(typeof(FullyCompiledBattleConfig))]
[MemoryDiagnoser]
public class UnlimitedBattleBenchmark
{
    private readonly UiAssetLibrary _uiFiles = new(ResourceStore.FindDefaultRoot());
    private BattleSceneHost? _game;

    /// <summary>False takes the battle screen's frame system out after the start, to show the simulation's own share.</summary>
    [Params(true, false)]
    public bool WithScreens { get; set; }

    [GlobalSetup]
    public void Measure()
    {
        // One battle before the measured ones, for the first compile and the level database's first read.
        var spanned = PlayedSeconds(WithScreens, _uiFiles);
        Console.WriteLine($"// the battle spans {spanned:F1} real seconds");
    }

    [IterationSetup]
    public void NewGame()
    {
        _game = new BattleSceneHost(uiFiles: _uiFiles);
        // What starting the game left behind is collected here, so the battle pays only for its own garbage.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Benchmark]
    public void WholeBattle() => RunToTheEnd(_game!, WithScreens);

    [IterationCleanup]
    public void EndGame() => _game?.Dispose();

    /// <summary>Plays one battle to its end and returns the real seconds it spans.</summary>
    internal static double PlayedSeconds(bool withScreens, UiAssetLibrary? uiFiles = null)
    {
        using var game = new BattleSceneHost(uiFiles: uiFiles);
        double start = game.Host.Engine.Time.Real.Time;
        RunToTheEnd(game, withScreens);
        return game.Host.Engine.Time.Real.Time - start;
    }

    private static void RunToTheEnd(BattleSceneHost game, bool withScreens)
    {
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        if (!withScreens)
        {
            game.Host.Engine.LateSystems.RemoveAll(system => system is OrbitBastion.Engine.UI.UiSystem);
        }

        game.Host.Until(() => episode.IsGameEpisodeEnd, 3600f, "the end of the battle");
    }
}
