/*
 * Plays particle bursts at a place in the battle and takes finished ones back for reuse. Init must
 * run first: until then, or where a prefab is missing, a pool is null and its bursts are skipped.
 * EnemyDeath takes a handle, rewrites its particle settings and plays it, while BulletDeath plays
 * its prefab's settings unchanged. When the particles have faded, DeathEffectObjectDestroyer calls
 * Return, which picks the pool by type. The state is static, so one set of pools serves the whole
 * battle.
 */
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Battle;

/// <summary>The bursts of dying enemies, landing shots and the Defender, from four pools made per battle.</summary>
public static class DeathEffect
{
    public const string ShipDeathVariantPath = "GameScene/Prefabs/Death/ShipDeathVariant";
    public const string AsteroidDeathVariantPath = "GameScene/Prefabs/Death/AsteroidDeathVariant";
    public const string DefenderDeathVariantPath = "GameScene/Prefabs/Death/DefenderDeathVariant";
    public const string BulletFromShipDeathVariantPath = "GameScene/Prefabs/Death/BulletFromShipDeathVariant";
    public const string BulletFromDefenderDeathVariantPath = "GameScene/Prefabs/Death/BulletFromDefenderDeathVariant";
    public const string ParticleSystemName = "Particle System";
    public const string SparksParticlesName = "SparksParticles";
    public const float AddedStartSpeedForSparks = 1.2f;
    public const int SparksPercent = 10;
    public const int MaxPoolSize = 1000;

    // Effects sit a little nearer the viewer than what they burst from.
    private static readonly Vector3 TowardsViewer = new(0f, 0f, -0.1f);

    /// <summary>
    /// Kept for DefenderDeath; the pools' factories hold the engine through their own closure.
    /// </summary>
    private static GameEngine? _engine;

    public static SimpleObjectPool<DeathEffectHandle>? ShipDeathEffectObjectPool { get; private set; }

    public static SimpleObjectPool<DeathEffectHandle>? AsteroidDeathEffectObjectPool { get; private set; }

    public static SimpleObjectPool<DeathEffectHandle>? BulletFromShipDeathEffectObjectPool { get; private set; }

    public static SimpleObjectPool<DeathEffectHandle>? BulletFromDefenderDeathEffectObjectPool { get; private set; }

    /// <summary>Makes the four pools anew at the start of a battle.</summary>
    public static void Init(GameEngine engine)
    {
        _engine = engine;
        ShipDeathEffectObjectPool = MakePool(engine, ShipDeathVariantPath);
        AsteroidDeathEffectObjectPool = MakePool(engine, AsteroidDeathVariantPath);
        BulletFromShipDeathEffectObjectPool = MakePool(engine, BulletFromShipDeathVariantPath);
        BulletFromDefenderDeathEffectObjectPool = MakePool(engine, BulletFromDefenderDeathVariantPath);
    }

    /// <summary>The burst of a dying enemy, with its type's settings.</summary>
    public static void EnemyDeath(Enemy unit, DeathEffectConfig deathEffectConfig)
    {
        // Whatever does not implement IShip bursts as an asteroid.
        SimpleObjectPool<DeathEffectHandle>? pool = unit is IShip ? ShipDeathEffectObjectPool : AsteroidDeathEffectObjectPool;
        if (pool is null)
        {
            return;
        }

        DeathEffectHandle root = pool.Get();
        root.Transform.Position = new Vector3(unit.GetPosition(), 0f) + TowardsViewer;
        var color = new Color(deathEffectConfig.StartColor.X, deathEffectConfig.StartColor.Y, deathEffectConfig.StartColor.Z, deathEffectConfig.StartColor.W);

        // The playback speed runs the burst faster: shorter lives, quicker particles, the same paths.
        float playback = deathEffectConfig.PlaybackSpeed <= 0f ? 1f : deathEffectConfig.PlaybackSpeed;
        if (root.Particles is { } particles)
        {
            particles.MaxParticles = deathEffectConfig.MaxParticles;
            // A pooled system still carries the burst of its last use; without clearing, a reused
            // effect would emit the old bursts as well as the new one.
            particles.Bursts.Clear();
            particles.Bursts.Add(new ParticleBurst(0f, deathEffectConfig.MaxParticles));
            // Lifetime is divided by the playback speed and particle speed multiplied by it, so
            // the distance travelled stays the same. For the command ship (playback 0.5, size
            // 0.08, speed 0.6) lifetimes run from 1 to 2.2, sizes from 0.048 to 0.112 and speeds
            // from 0.09 to 0.3.
            particles.StartLifetime = new FloatRange(0.5f / playback, 1.1f / playback);
            particles.StartSize = new FloatRange(deathEffectConfig.StartSize * 0.6f, deathEffectConfig.StartSize * 1.4f);
            particles.StartSpeed = new FloatRange(deathEffectConfig.StartSpeed * 0.3f * playback, deathEffectConfig.StartSpeed * playback);
            particles.ColorOverLifetime = (color, color.WithAlpha(0f));
        }

        if (root.Sparks is { } sparks)
        {
            // 120 particles give 12 sparks, 45 give 4, and fewer than 10 give none.
            int count = SparksCount(deathEffectConfig.MaxParticles);
            sparks.MaxParticles = count;
            sparks.Bursts.Clear();
            sparks.Bursts.Add(new ParticleBurst(0f, count));
            // Sparks outrun the main particles and ignore the playback speed: a start speed of 0.6
            // gives them 1.08 to 1.8.
            sparks.StartSpeed = new FloatRange((deathEffectConfig.StartSpeed + AddedStartSpeedForSparks) * 0.6f, deathEffectConfig.StartSpeed + AddedStartSpeedForSparks);
            sparks.ColorOverLifetime = (Color.White, color.WithAlpha(0f));
        }

        // Played last, because the burst is due at time 0 and must find the new settings in place.
        root.Play();
    }

    /// <summary>How many sparks fly from a burst of <paramref name="maxParticles"/>: a tenth, rounded down.</summary>
    public static int SparksCount(int maxParticles) => (int)(maxParticles / 100f * SparksPercent);

    /// <summary>The flash of a landing shot: blue for the Defender's, red for the enemies'.</summary>
    public static void BulletDeath(Vector2 position, IUnit target)
    {
        // The side is read from what was hit, not from who fired: an enemy target means the
        // Defender's shot.
        SimpleObjectPool<DeathEffectHandle>? pool = target is Enemy ? BulletFromDefenderDeathEffectObjectPool : BulletFromShipDeathEffectObjectPool;
        if (pool is not null)
        {
            Take(pool, position);
        }
    }

    /// <summary>The Defender's own explosion; not pooled, it happens once.</summary>
    public static void DefenderDeath(Vector2 position)
    {
        // With no engine set or no such prefab the explosion is skipped and the Defender's death
        // carries on.
        if (_engine is { } engine && engine.Prefabs.Contains(DefenderDeathVariantPath))
        {
            engine.Instantiate(DefenderDeathVariantPath, new Vector3(position, 0f) + TowardsViewer);
        }
    }

    /// <summary>
    /// The effect passed in is the parent of the finished particles, which is the object expected
    /// to carry the handle.
    /// </summary>
    internal static void Return(DeathEffectPoolType type, SceneObject effect)
    {
        SimpleObjectPool<DeathEffectHandle>? pool = type switch
        {
            DeathEffectPoolType.ShipDeath => ShipDeathEffectObjectPool,
            DeathEffectPoolType.AsteroidDeath => AsteroidDeathEffectObjectPool,
            DeathEffectPoolType.BulletFromShip => BulletFromShipDeathEffectObjectPool,
            DeathEffectPoolType.BulletFromDefender => BulletFromDefenderDeathEffectObjectPool,
            _ => null,
        };
        // An effect with no pool or no handle cannot be reused, so it is switched off and stays in
        // the scene.
        if (pool is not null && effect.GetComponent<DeathEffectHandle>() is { } handle)
        {
            pool.Release(handle);
        }
        else
        {
            effect.SetActive(false);
        }
    }

    private static DeathEffectHandle Take(SimpleObjectPool<DeathEffectHandle> pool, Vector2 position)
    {
        DeathEffectHandle effect = pool.Get();
        effect.Transform.Position = new Vector3(position, 0f) + TowardsViewer;
        effect.Play();
        return effect;
    }

    private static SimpleObjectPool<DeathEffectHandle>? MakePool(GameEngine engine, string path)
    {
        // A missing prefab gives a null pool instead of an exception, which is why users of the
        // pools test for null.
        if (!engine.Prefabs.Contains(path))
        {
            return null;
        }

        // New effects are made at the origin; whoever takes one moves it into place before playing
        // it.
        return new SimpleObjectPool<DeathEffectHandle>(
            () => engine.Instantiate(path, Vector3.Zero).GetRequiredComponent<DeathEffectHandle>(),
            MaxPoolSize);
    }
}
