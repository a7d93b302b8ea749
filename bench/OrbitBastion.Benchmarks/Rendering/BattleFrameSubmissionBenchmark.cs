using System.Numerics;
using BenchmarkDotNet.Attributes;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace OrbitBastion.Benchmarks.Rendering;

/// <summary>
/// What the main thread does for one frame of an endless battle with 300 extra enemies on the field and its
/// battle screen: the tick (the battle, the screen's styles, layout and draw list), then the world's
/// sprites, lines, trails, particles and texts made for the window's camera into a recording instead of
/// the sprite batch. What GL and the rasteriser do with them is measured in the window (bench/Frame).
/// </summary>
[MemoryDiagnoser]
public class BattleFrameSubmissionBenchmark
{
    private const int ExtraEnemies = 300;

    // Strong enough to stand the whole measurement unharmed.
    private const string Upgrades = "{\"BlasterPower\":30,\"BlasterRateOfFire\":20,\"HardArmor\":60,\"RepairDrones\":30,\"GuidanceSystem\":15}";

    private static readonly Vector2 View = new(540f, 960f);

    private readonly List<Renderer> _drawOrder = [];
    private readonly RecordingSink _sink = new();
    private BattleSceneHost _game = null!;
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new BattleSceneHost(new MemorySaver { UpgradesJson = Upgrades });
        _engine = _game.Host.Engine;
        GameEpisode episode = _game.StartBattle(GameMod.Unlimited);
        var unkillable = new EnemyConfig { Type = EnemyType.DroneWarrior, Health = 1e12f, Damage = 0f, ReloadTime = 0.5f };
        for (int i = 0; i < ExtraEnemies; i++)
        {
            float angle = i * MathF.Tau / ExtraEnemies;
            var position = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * (2f + i % 17 * 0.137f);
            episode.EnemyController.AddNewEnemies(episode.EnemySpawner.CreateEnemies(1, episode.Defender, [new EnemySpawnConfig(EnemyType.DroneWarrior, position, unkillable, null)]));
        }

        // Flight, braking and the first volleys; then every pool and list has its working size.
        _game.Host.RealSeconds(12f);
        Frame();
        Console.WriteLine($"// live enemies {episode.EnemyController.LiveEnemyCount}, renderers {_drawOrder.Count}, sprites submitted {_sink.Sprites}, texts {_sink.Texts}, sky layers {_sink.SkyLayers}");
    }

    /// <summary>The tick, then the world submitted: the main thread's share of a frame, without GL.</summary>
    [Benchmark]
    public int Frame()
    {
        _engine.Tick(1f / 60f);
        return Submit();
    }

    /// <summary>The world submitted again with nothing changed: the submission's own share.</summary>
    [Benchmark]
    public int Submit()
    {
        _sink.Clear();
        _engine.Rendering.CollectInDrawOrder(_drawOrder);
        WorldSubmitter.Submit(_drawOrder, 0, Camera.FindMain(_engine), View, _sink, _sink.SkyLayer);
        return _sink.Sprites;
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    private sealed class RecordingSink : IWorldSink
    {
        private WorldSprite[] _sprites = new WorldSprite[4096];

        public RecordingSink() => SkyLayer = _ => SkyLayers++;

        public Action<SkyLayerRenderer> SkyLayer { get; }

        public int Sprites { get; private set; }

        public int Texts { get; private set; }

        public int SkyLayers { get; private set; }

        public void Clear() => (Sprites, Texts, SkyLayers) = (0, 0, 0);

        public void Draw(in WorldSprite sprite)
        {
            if (Sprites == _sprites.Length)
            {
                Array.Resize(ref _sprites, Sprites * 2);
            }

            _sprites[Sprites++] = sprite;
        }

        public void DrawText(WorldText text, XnaVector2 position, float pixelSize, XnaColor color, float rotation) => Texts++;
    }
}
