using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>The object templates of the battle, registered under their resource paths.</summary>
public static class BattlePrefabs
{
    public const string DefenderDeathName = "DefenderDeath";

    /// <summary>Looks added to each template by the host (sprites, trails, particles); none when headless.</summary>
    public static IBattleLooks? Looks { get; set; }

    public static void Register(PrefabRegistry registry)
    {
        registry.Register(EnemySpawner.EnemyTemplatePath, BuildEnemy);
        registry.Register(GameEpisode.BulletTemplatePath, BuildBullet);
        registry.Register(DamageGraphicElementController.TemplatePath, BuildDamageNumber);
        registry.Register(RewardGraphicElement.TemplatePath, BuildRewardText);
        registry.Register(Defender.TemplatePath, BuildDefender);
        registry.Register(DefenderAttackZoneDraw.GradientTemplatePath, engine => engine.CreateObject(DefenderAttackZoneDraw.GradientName));
        registry.Register(PickableItem.PickableItemTemplatePath, BuildPickableItem);
        registry.Register(SpaceHoplite.DefensiveFieldEffectTemplatePath, engine => Decorate(engine.CreateObject(SpaceHoplite.DefensiveFieldName)));
        registry.Register(DeathEffect.ShipDeathVariantPath, engine => BuildBurst(engine, DeathEffectPoolType.ShipDeath, 0.9f));
        registry.Register(DeathEffect.AsteroidDeathVariantPath, engine => BuildBurst(engine, DeathEffectPoolType.AsteroidDeath, 0.9f));
        registry.Register(DeathEffect.BulletFromShipDeathVariantPath, engine => BuildBurst(engine, DeathEffectPoolType.BulletFromShip, 0.25f, BulletFlash(Bullet.RedColor)));
        registry.Register(DeathEffect.BulletFromDefenderDeathVariantPath, engine => BuildBurst(engine, DeathEffectPoolType.BulletFromDefender, 0.25f, BulletFlash(Bullet.BlueColor)));
        registry.Register(DeathEffect.DefenderDeathVariantPath, BuildDefenderDeath);
    }

    private static SceneObject BuildEnemy(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("Enemy");
        engine.CreateObject(Enemy.ModelName, root);
        engine.CreateObject(Enemy.TargetName, root).SetActive(false);
        engine.CreateObject(Enemy.EngineEffectName, root).SetActive(false);
        return Decorate(root);
    }

    private static SceneObject BuildBullet(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("Bullet");
        engine.CreateObject(Bullet.ModelName, root);
        engine.CreateObject(Bullet.TrailName, root);
        root.AddComponent<Bullet>();
        return Decorate(root);
    }

    private static SceneObject BuildDamageNumber(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("DamageGraphicElement");
        engine.CreateObject(DamageGraphicElement.DamageTextName, root).AddComponent<BattleText>();
        root.AddComponent<DamageGraphicElement>();
        return Decorate(root);
    }

    private static SceneObject BuildRewardText(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("RewardText");
        SceneObject credits = engine.CreateObject(RewardGraphicElement.CreditsTextName, root);
        credits.AddComponent<BattleText>();
        credits.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        SceneObject palladium = engine.CreateObject(RewardGraphicElement.PalladiumTextName, root);
        palladium.AddComponent<BattleText>();
        palladium.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        root.AddComponent<RewardGraphicElement>();
        return Decorate(root);
    }

    private static SceneObject BuildDefender(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("Defender");
        engine.CreateObject(Defender.ModelName, root);
        return Decorate(root);
    }

    private static SceneObject BuildPickableItem(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("PickableItem");
        root.AddComponent<PickableItem>();
        return Decorate(root);
    }

    private static SceneObject BuildDefenderDeath(GameEngine engine)
    {
        SceneObject root = engine.CreateObject(DefenderDeathName);
        root.AddComponent<ParticleBurst>(b =>
        {
            b.Lifetime = 1.6f;
            b.MaxParticles = 160;
            b.StartSize = 0.1f;
            b.StartSpeed = 0.9f;
            b.StartColor = new Vector4(0.55f, 0.8f, 1f, 1f);
        });
        return Decorate(root);
    }

    private static Action<ParticleBurst> BulletFlash(Vector4 color) => b =>
    {
        b.MaxParticles = 8;
        b.StartSize = 0.035f;
        b.StartSpeed = 0.6f;
        b.StartColor = color;
    };

    // An effect root with its main particles (which send the effect back) and its sparks.
    private static SceneObject BuildBurst(GameEngine engine, DeathEffectPoolType poolType, float lifetime, Action<ParticleBurst>? configure = null)
    {
        SceneObject root = engine.CreateObject("DeathEffect");
        root.AddComponent<ParticleBurst>(b =>
        {
            b.MaxParticles = 0;
            b.Lifetime = lifetime;
        });
        SceneObject particles = engine.CreateObject(DeathEffect.ParticleSystemName, root);
        particles.AddComponent<ParticleBurst>(b =>
        {
            b.Lifetime = lifetime;
            configure?.Invoke(b);
        });
        particles.AddComponent<DeathEffectObjectDestroyer>(d => d.DeathEffectPoolType = poolType);
        if (poolType is DeathEffectPoolType.ShipDeath or DeathEffectPoolType.AsteroidDeath)
        {
            engine.CreateObject(DeathEffect.SparksParticlesName, root).AddComponent<ParticleBurst>(b => b.Lifetime = lifetime * 0.8f);
        }

        return Decorate(root);
    }

    private static SceneObject Decorate(SceneObject root)
    {
        Looks?.Decorate(root);
        return root;
    }
}
