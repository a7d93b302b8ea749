/*
 * Run plays six battles one after another, and Play ticks each at a fixed 1/60 second, folding the
 * engine's state into a running hash after every tick. The nested Print walks the scene objects
 * first, then takes the draw order, the random generator's fields and the game time. That sequence
 * is part of the result, so adding, dropping or moving a value changes the printed numbers even
 * when the battle is the same. Each battle gets a new Print, so its hash starts afresh.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Benchmarks.Battle;

/// <summary>
/// What a player could see, frame by frame, folded into one number per stretch of frames:
/// <c>dotnet run -c Release -- --fingerprint</c>. Every object's pose and active flag, every particle's
/// place, size and colour, every trail point, sprite colours, the draw order and the random stream.
/// Two builds that print the same lines played the same battles; the first differing line says when
/// they parted.
/// </summary>
public static class BattleFingerprint
{
    public const string Switch = "--fingerprint";

    /// <summary>
    /// At 60 ticks a second this is one line for every two seconds, which narrows a difference down
    /// to that stretch; the frames between lines are hashed too.
    /// </summary>
    private const int FramesPerLine = 120;

    public static void Run()
    {
        using (var held = new HeldBattle(300))
        {
            // The condition never turns true, so the frame limit alone stops a held battle: 600
            // frames give five progress lines and the end line.
            Play("held 300", held.Engine, () => false, 600);
        }

        using (var held = new HeldBattle(3000))
        {
            Play("held 3000", held.Engine, () => false, 120);
        }

        using (var game = new BattleSceneHost())
        {
            GameEpisode episode = game.StartBattle(GameMod.Unlimited);
            // The limit of 216000 ticks, an hour at 60 a second, only matters if the episode has
            // not ended by then.
            Play("endless", game.Host.Engine, () => episode.IsGameEpisodeEnd, 60 * 3600);
        }

        foreach (int level in new[] { 1, 4, 8 })
        {
            using var game = new BattleSceneHost();
            GameEpisode episode = game.StartBattle(GameMod.Levels, level);
            Play($"level {level}", game.Host.Engine, () => episode.IsGameEpisodeEnd, 60 * 300);
        }
    }

    private static void Play(string name, GameEngine engine, Func<bool> ended, int maxFrames)
    {
        var print = new Print(engine);
        int frame = 0;
        // The end is checked before a tick, so the frame in which the battle ends is still hashed
        // and no later one is.
        while (frame < maxFrames && !ended())
        {
            engine.Tick(1f / 60f);
            frame++;
            print.AddFrame();
            if (frame % FramesPerLine == 0)
            {
                Console.WriteLine($"{name} frame {frame}: {print.Value:x16}");
            }
        }

        Console.WriteLine($"{name} end at frame {frame.ToString(CultureInfo.InvariantCulture)}: {print.Value:x16} (objects {print.Objects}, particles {print.Particles}, trail points {print.TrailPoints})");
    }

    private sealed class Print(GameEngine engine)
    {
        /// <summary>
        /// Reading the fields by reflection leaves the generator where it is, while drawing a
        /// number would change the battle being hashed. Only uint and ulong instance fields are
        /// picked up, so state held in another type would go unnoticed.
        /// </summary>
        private static readonly FieldInfo[] RandomState = typeof(OrbitBastion.Engine.Randomness.GameRandom)
            .GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            .Where(f => f.FieldType == typeof(uint) || f.FieldType == typeof(ulong))
            .ToArray();

        /// <summary>
        /// A renderer's position in this frame's walk stands in for its identity, because object
        /// references cannot be compared between two runs.
        /// </summary>
        private readonly Dictionary<Renderer, int> _walkIndex = [];
        private readonly List<Renderer> _drawOrder = [];

        /// <summary>
        /// Starts at the 64-bit FNV-1a offset basis and is not reset between frames, so a
        /// difference carries on into the later lines.
        /// </summary>
        public ulong Value { get; private set; } = 14695981039346656037UL;

        /// <summary>
        /// Sums visits over the frames rather than distinct objects: 10 objects seen in 120 frames
        /// count as 1200.
        /// </summary>
        public long Objects { get; private set; }

        public long Particles { get; private set; }

        public long TrailPoints { get; private set; }

        public void AddFrame()
        {
            _walkIndex.Clear();
            foreach (SceneObject root in engine.Scenes.ActiveScene.RootObjects)
            {
                Walk(root);
            }

            foreach (SceneObject root in engine.Scenes.PersistentRoots)
            {
                Walk(root);
            }

            // The walks above must be finished here, since they fill the index looked up below; a
            // renderer they did not meet is hashed as -1.
            engine.Rendering.CollectInDrawOrder(_drawOrder);
            Add(_drawOrder.Count);
            foreach (Renderer renderer in _drawOrder)
            {
                Add(_walkIndex.TryGetValue(renderer, out int index) ? index : -1);
            }

            foreach (FieldInfo field in RandomState)
            {
                Add(Convert.ToUInt64(field.GetValue(engine.Random), CultureInfo.InvariantCulture));
            }

            Add(engine.Time.Game.Time);
        }

        private void Walk(SceneObject node)
        {
            Objects++;
            Add(node.Name.Length);
            Add(node.ActiveSelf ? 1 : 0);
            Transform pose = node.Transform;
            Add(pose.LocalPosition);
            Add(pose.LocalRotation);
            Add(new Vector3(pose.LocalScale, 0f));
            foreach (Component component in node.Components)
            {
                Add(component.Enabled ? 1 : 0);
                if (component is Renderer renderer)
                {
                    // The count is read before the entry goes in, so the first renderer gets 0 and
                    // the next 1.
                    _walkIndex[renderer] = _walkIndex.Count;
                    Add(renderer.SortingOrder);
                }

                switch (component)
                {
                    case ParticleSystem system:
                        AddParticles(system);
                        break;
                    case TrailRenderer trail:
                        Add(trail.PointCount);
                        for (int i = 0; i < trail.PointCount; i++)
                        {
                            Vector2 point = trail.GetPoint(i, out float age);
                            Add(new Vector3(point, age));
                            TrailPoints++;
                        }

                        break;
                    case SpriteRenderer sprite:
                        Add(sprite.Color);
                        Add(new Vector3(sprite.Size, 0f));
                        break;
                }
            }

            foreach (SceneObject child in node.Children)
            {
                Walk(child);
            }
        }

        private void AddParticles(ParticleSystem system)
        {
            Add(system.ParticleCount);
            Add(system.IsPlaying ? 1 : 0);
            foreach (Particle particle in system.Particles)
            {
                Add(new Vector3(system.WorldPosition(particle), system.CurrentSize(particle)));
                Add(system.CurrentColor(particle));
                Particles++;
            }
        }

        private void Add(Color color)
        {
            Add(new Vector3(color.R, color.G, color.B));
            Add(color.A);
        }

        private void Add(Vector3 value)
        {
            Add(value.X);
            Add(value.Y);
            Add(value.Z);
        }

        /// <summary>
        /// Takes the exact bits with no tolerance, so 0f and -0f, or values one rounding step
        /// apart, hash differently.
        /// </summary>
        private void Add(float value) => Add((ulong)BitConverter.SingleToUInt32Bits(value));

        private void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

        /// <summary>
        /// Passing through uint prevents sign extension: -1 becomes 0xffffffff with the upper four
        /// bytes zero.
        /// </summary>
        private void Add(int value) => Add((ulong)(uint)value);

        /// <summary>
        /// Runs FNV-1a over the eight bytes, lowest first, and relies on the multiplication
        /// wrapping at 64 bits. Zero bytes still multiply, so adding 0 changes the hash.
        /// </summary>
        private void Add(ulong value)
        {
            ulong hash = Value;
            for (int i = 0; i < 8; i++)
            {
                hash ^= (value >> (8 * i)) & 0xff;
                hash *= 1099511628211UL;
            }

            Value = hash;
        }
    }
}
