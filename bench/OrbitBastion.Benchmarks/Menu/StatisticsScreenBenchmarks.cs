using BenchmarkDotNet.Attributes;
using OrbitBastion.Game.History;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.UI.RunHistory;
using OrbitBastion.TestKit;

namespace OrbitBastion.Benchmarks.Menu;

/// <summary>
/// The statistics screen over a history of ten thousand runs: reading the history alone, and the whole
/// opening (read, charts and list built, laid out and drawn in one frame).
/// </summary>
[MemoryDiagnoser]
public class StatisticsScreenBenchmarks
{
    public const int Runs = 10_000;

    private MenuGame _game = null!;
    private LocalStorage _storage = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = MenuGame.ReturningPlayer(levelsCount: null);
        _game.UntilMenuShown();
        _storage = _game.State.LocalStorage!;
        var at = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < Runs; i++)
        {
            bool endless = i % 3 != 0;
            _storage.SaveRun(new RunRecord
            {
                EndedAt = at.AddMinutes(17 * i),
                Mode = endless ? GameMod.Unlimited : GameMod.Levels,
                Level = endless ? 0 : 1 + (i % 32),
                Waves = 5 + (i % 60),
                Kills = 40 + (i % 400),
                Credits = 300 + (i % 900),
                Palladium = 50 + (i % 700),
                GameSeconds = 600 + (i % 300),
                RealSeconds = 300 + (i % 150),
                Abilities = new Dictionary<string, int> { ["SuperNova"] = 1 + (i % 4), ["ChainLightning"] = 2 },
                Upgrades = new Dictionary<string, int> { ["BlasterPower"] = 1 + (i % 6) },
                Ending = endless ? RunEnding.Lost : (RunEnding)(i % 3),
            });
        }

        _game.Host.RealSeconds(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>What the screen reads: every run's chart row and the newest runs whole.</summary>
    [Benchmark]
    public int ReadHistory() => _storage.ReadRunPoints().Count + _storage.ReadRecentRuns(StatisticsScreen.ListedRuns).Count;

    /// <summary>The screen opened and shown for one frame, then closed.</summary>
    [Benchmark]
    public void OpenScreen()
    {
        StatisticsScreen screen = StatisticsScreen.Open();
        _game.Host.Frames(1);
        screen.Close();
        _game.Host.Frames(1);
    }
}
