using System.Numerics;
using OrbitBastion.Engine.Core;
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

    private static GameEngine? _engine;

    public static SimpleObjectPool<ParticleBurst>? ShipDeathEffectObjectPool { get; private set; }

    public static SimpleObjectPool<ParticleBurst>? AsteroidDeathEffectObjectPool { get; private set; }

    public static SimpleObjectPool<ParticleBurst>? BulletFromShipDeathEffectObjectPool { get; private set; }

    public static SimpleObjectPool<ParticleBurst>? BulletFromDefenderDeathEffectObjectPool { get; private set; }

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
        SimpleObjectPool<ParticleBurst>? pool = unit is IShip ? ShipDeathEffectObjectPool : AsteroidDeathEffectObjectPool;
        if (pool is null)
        {
            return;
        }

        ParticleBurst root = Take(pool, unit.GetPosition());
        if (root.SceneObject.FindChild(ParticleSystemName)?.GetComponent<ParticleBurst>() is { } particles)
        {
            particles.MaxParticles = deathEffectConfig.MaxParticles;
            particles.PlaybackSpeed = deathEffectConfig.PlaybackSpeed;
            particles.StartSize = deathEffectConfig.StartSize;
            particles.StartSpeed = deathEffectConfig.StartSpeed;
            particles.StartColor = deathEffectConfig.StartColor;
            particles.Restart();
        }

        if (root.SceneObject.FindChild(SparksParticlesName)?.GetComponent<ParticleBurst>() is { } sparks)
        {
            sparks.StartSpeed = deathEffectConfig.StartSpeed + AddedStartSpeedForSparks;
            sparks.MaxParticles = SparksCount(deathEffectConfig.MaxParticles);
            sparks.StartColor = deathEffectConfig.StartColor;
            sparks.Restart();
        }
    }

    /// <summary>How many sparks fly from a burst of <paramref name="maxParticles"/>: a tenth, rounded down.</summary>
    public static int SparksCount(int maxParticles) => (int)(maxParticles / 100f * SparksPercent);

    /// <summary>The flash of a landing shot: blue for the Defender's, red for the enemies'.</summary>
    public static void BulletDeath(Vector2 position, IUnit target)
    {
        SimpleObjectPool<ParticleBurst>? pool = target is Enemy ? BulletFromDefenderDeathEffectObjectPool : BulletFromShipDeathEffectObjectPool;
        if (pool is not null)
        {
            Take(pool, position);
        }
    }

    /// <summary>The Defender's own explosion; not pooled, it happens once.</summary>
    public static void DefenderDeath(Vector2 position)
    {
        if (_engine is { } engine && engine.Prefabs.Contains(DefenderDeathVariantPath))
        {
            engine.Instantiate(DefenderDeathVariantPath, new Vector3(position, 0f) + TowardsViewer);
        }
    }

    internal static void Return(DeathEffectPoolType type, SceneObject effect)
    {
        SimpleObjectPool<ParticleBurst>? pool = type switch
        {
            DeathEffectPoolType.ShipDeath => ShipDeathEffectObjectPool,
            DeathEffectPoolType.AsteroidDeath => AsteroidDeathEffectObjectPool,
            DeathEffectPoolType.BulletFromShip => BulletFromShipDeathEffectObjectPool,
            DeathEffectPoolType.BulletFromDefender => BulletFromDefenderDeathEffectObjectPool,
            _ => null,
        };
        if (pool is not null && effect.GetComponent<ParticleBurst>() is { } burst)
        {
            pool.Release(burst);
        }
        else
        {
            effect.SetActive(false);
        }
    }

    private static ParticleBurst Take(SimpleObjectPool<ParticleBurst> pool, Vector2 position)
    {
        ParticleBurst burst = pool.Get();
        burst.Transform.Position = new Vector3(position, 0f) + TowardsViewer;
        burst.Restart();
        return burst;
    }

    private static SimpleObjectPool<ParticleBurst>? MakePool(GameEngine engine, string path)
    {
        if (!engine.Prefabs.Contains(path))
        {
            return null;
        }

        return new SimpleObjectPool<ParticleBurst>(
            () => engine.Instantiate(path, Vector3.Zero).GetRequiredComponent<ParticleBurst>(),
            MaxPoolSize);
    }
}
