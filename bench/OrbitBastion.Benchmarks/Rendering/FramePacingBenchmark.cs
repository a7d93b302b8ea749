using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.Core;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Benchmarks.Rendering;

/// <summary>
/// What the window's choice of frames to draw costs in a battle of 300 enemies and their shots: while it
/// runs (every frame changes, so the picture is compared only now and then) and while it stands paused
/// (every frame is compared with the one shown, renderer by renderer, and left undrawn).
/// </summary>
[MemoryDiagnoser]
public class FramePacingBenchmark
{
    private const float Step = 1f / 60f;
    private static readonly PlayArea Area = new(0, 0, 540, 960);

    private readonly FramePacing _pacing = new();
    private BattleArena _arena = null!;
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _arena = new BattleArena();
        _arena.Profile.FixedLoadout.Set(LoadoutValue.HardArmor, 1e12f).Set(LoadoutValue.BlasterRateOfFire, 10f);
        _engine = _arena.Host.Engine;
        _arena.Start(BattleArena.FlatLevel(1));
        var unkillable = new EnemyConfig { Health = 1e12f, Damage = 0f, ReloadTime = 0.5f };
        for (int i = 0; i < 300; i++)
        {
            float angle = i * MathF.Tau / 300;
            _arena.Spawn(EnemyType.DroneWarrior, new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * (2f + i % 17 * 0.137f), unkillable);
        }

        _arena.GameSeconds(12f);
    }

    [Benchmark(Baseline = true)]
    public void RunningFrame() => _engine.Tick(Step);

    [Benchmark]
    public bool RunningFrameAndPacing()
    {
        _engine.Tick(Step);
        return Pace();
    }

    [Benchmark]
    public bool PausedFramePacing() => Pace();

    [GlobalCleanup]
    public void Cleanup() => _arena.Dispose();

    private bool Pace()
    {
        bool draw = _pacing.ShouldDraw(_engine, Area, worldOnly: false, Step, mustDraw: false);
        if (draw)
        {
            _pacing.Drawn(_engine, Area, worldOnly: false);
        }

        return draw;
    }
}
