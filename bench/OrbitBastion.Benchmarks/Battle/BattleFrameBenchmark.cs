using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.Core;

namespace OrbitBastion.Benchmarks.Battle;

/// <summary>
/// One battle frame with 300 (or 3,000) live enemies held round the Defender and about as many shots in
/// flight (<see cref="HeldBattle"/>). The two sizes together show whether a frame grows in proportion to the battle.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    [Params(300, 3000)]
    public int EnemyCount { get; set; }

    private HeldBattle _battle = null!;
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _battle = new HeldBattle(EnemyCount);
        _engine = _battle.Engine;
        Console.WriteLine($"// live enemies {_battle.LiveEnemies}, shots in flight {_battle.ShotsInFlight()}");
    }

    private readonly List<OrbitBastion.Engine.Rendering.Renderer> _drawOrder = [];

    [Benchmark]
    public void Frame() => _engine.Tick(1f / 60f);

    /// <summary>What the window does before drawing: every shown renderer, in draw order (here with nothing changed since the last call).</summary>
    [Benchmark]
    public int DrawOrder()
    {
        _engine.Rendering.CollectInDrawOrder(_drawOrder);
        return _drawOrder.Count;
    }

    /// <summary>A frame and then its draw order, as the window has them: shots fired and hit since the last order.</summary>
    [Benchmark]
    public int FrameAndDrawOrder()
    {
        _engine.Tick(1f / 60f);
        _engine.Rendering.CollectInDrawOrder(_drawOrder);
        return _drawOrder.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();
}
