using BenchmarkDotNet.Attributes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit;

namespace OrbitBastion.Benchmarks.Levels;

/// <summary>The level database queries a battle and the menu make, against the shipped copy.</summary>
[MemoryDiagnoser]
public class LevelDatabaseBenchmarks
{
    private HeadlessHost _host = null!;
    private LevelController _levels = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameStatics.Reset();
        _host = new HeadlessHost();
        // No file server: every query takes the fallback path a first run without network takes.
        _levels = LevelController.Create(_host.Engine, "http://127.0.0.1:1");
        _host.Frames(1);
    }

    [Benchmark]
    public LevelConfig LoadLevelWithBoss() => _levels.LoadLevel(12);

    [Benchmark]
    public Dictionary<EnemyType, EnemyConfig> LoadEnemies() => _levels.LoadEnemies();

    [Benchmark]
    public Dictionary<string, AbilityConfig> LoadAbilityConfigs() => _levels.LoadAbilityConfigs();

    [Benchmark]
    public string? LoadName() => _levels.LoadName(12, "ko")?.Text;

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
