using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Benchmarks.Battle;

/// <summary>
/// One battle frame with 300 (or 3,000) live enemies held round the Defender and about as many shots in
/// flight: the enemies fire every half second from their stop points, the Defender answers at its own rate.
/// The two sizes together show whether a frame grows in proportion to the battle.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    [Params(300, 3000)]
    public int EnemyCount { get; set; }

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
        for (int i = 0; i < EnemyCount; i++)
        {
            float angle = i * MathF.Tau / EnemyCount;
            _arena.Spawn(EnemyType.DroneWarrior, new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * (2f + i % 17 * 0.137f), unkillable);
        }

        // Flight, braking and the first volleys; then every pool and list has its working size.
        _arena.GameSeconds(12f);
        Console.WriteLine($"// live enemies {_arena.Episode!.EnemyController.LiveEnemyCount}, shots in flight {ShotsInFlight()}");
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
    public void Cleanup() => _arena.Dispose();

    private int ShotsInFlight()
    {
        int flying = 0;
        foreach (SceneObject root in _engine.Scenes.ActiveScene.RootObjects)
        {
            if (root.ActiveInHierarchy && root.GetComponent<Bullet>() is { IsFlying: true })
            {
                flying++;
            }
        }

        return flying;
    }
}
