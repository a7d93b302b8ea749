using BenchmarkDotNet.Attributes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Benchmarks.Battle;

/// <summary>
/// A whole endless battle of a new profile, from the scene's first frame to its end, at the window's
/// 60 frames a second. The real seconds it spans, printed once, over the mean time gives the speed-up.
/// </summary>
[MemoryDiagnoser]
public class UnlimitedBattleBenchmark
{
    private BattleSceneHost? _game;

    /// <summary>False takes the battle screen's frame system out after the start, to show the simulation's own share.</summary>
    [Params(true, false)]
    public bool WithScreens { get; set; }

    /// <summary>Whole battles played before the measured ones, so that every frame path runs fully compiled.</summary>
    private const int WarmingBattles = 8;

    [GlobalSetup]
    public void Measure()
    {
        using (var game = new BattleSceneHost())
        {
            double start = game.Host.Engine.Time.Real.Time;
            RunToTheEnd(game, WithScreens);
            Console.WriteLine($"// the battle spans {game.Host.Engine.Time.Real.Time - start:F1} real seconds, to wave {game.Episode.Statistics.MaxWave}");
        }

        // A one-battle iteration leaves too few calls for the tiered compiler after the short job's three warm-ups.
        for (int i = 1; i < WarmingBattles; i++)
        {
            using var game = new BattleSceneHost();
            RunToTheEnd(game, WithScreens);
        }
    }

    [IterationSetup]
    public void NewGame() => _game = new BattleSceneHost();

    [Benchmark]
    public void WholeBattle() => RunToTheEnd(_game!, WithScreens);

    [IterationCleanup]
    public void EndGame() => _game?.Dispose();

    private static void RunToTheEnd(BattleSceneHost game, bool withScreens = true)
    {
        GameEpisode episode = game.StartBattle(GameMod.Unlimited);
        if (!withScreens)
        {
            game.Host.Engine.LateSystems.RemoveAll(system => system is OrbitBastion.Engine.UI.UiSystem);
        }

        game.Host.Until(() => episode.IsGameEpisodeEnd, 3600f, "the end of the battle");
    }
}
