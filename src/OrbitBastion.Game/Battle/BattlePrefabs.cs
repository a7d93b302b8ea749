/*
 * Builds the objects of the battle in code: defender, enemies, shots, texts, pickups and effects.
 * Register is the way in; it gives the registry one builder for each resource path, and a builder
 * creates a root object, adds child objects and hangs renderers, particle systems and scripts on
 * them. Bursts and most ability effects share a parameterised builder, while the rest have their
 * own. Many paths and child names are constants of the classes that use the objects, so both sides
 * must keep to the same constant. The class itself keeps no changing state.
 */
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Abilities;

namespace OrbitBastion.Game.Battle;

/// <summary>The object templates of the battle with their looks, registered under their resource paths.</summary>
public static class BattlePrefabs
{
    public const string DefenderDeathName = "DefenderDeath";
    public const string DefenderSprite = "GameScene/Images/Defender";
    public const string BulletSprite = "GameScene/Images/Bullet";
    public const string TargetSprite = "GameScene/Images/Target";
    public const string RingSprite = "GameScene/Images/Effects/Ring";
    public const string DiscSprite = "GameScene/Images/Effects/Disc";
    public const string BlackHoleSprite = "GameScene/Images/Effects/BlackHole";
    public const string BoltSprite = "GameScene/Images/Effects/Bolt";
    public const string BeamSprite = "GameScene/Images/Effects/Beam";

    // Draw order: backdrop < zone < rocks and ships < shots < effects < texts.
    private const int ZoneOrder = 5;
    /// <summary>
    /// Parts of one object are layered by small offsets from these bases: enemy exhaust 19, enemy
    /// model 20, target marker and Defender exhaust 21, Defender 22. A new offset has to stay clear
    /// of the shot trails at 29.
    /// </summary>
    private const int ShipOrder = 20;
    private const int ShotOrder = 30;
    private const int EffectOrder = 40;
    private const int TextOrder = 60;

    private static readonly Color DefenderBlue = new(0.35f, 0.42f, 1f);
    private static readonly Color CreditsGold = new(1f, 0.84f, 0.3f);
    private static readonly Color PalladiumSilver = new(0.75f, 0.95f, 1f);

    public static void Register(PrefabRegistry registry)
    {
        registry.Register(EnemySpawner.EnemyTemplatePath, BuildEnemy);
        registry.Register(GameEpisode.BulletTemplatePath, BuildBullet);
        registry.Register(DamageGraphicElementController.TemplatePath, BuildDamageNumber);
        registry.Register(RewardGraphicElement.TemplatePath, BuildRewardText);
        registry.Register(Defender.TemplatePath, BuildDefender);
        registry.Register(DefenderAttackZoneDraw.GradientTemplatePath, BuildZoneGradient);
        registry.Register(PickableItem.PickableItemTemplatePath, BuildPickableItem);
        registry.Register(SpaceHoplite.DefensiveFieldEffectTemplatePath, BuildHopliteField);
        // The pool type does more than name a pool: BuildBurst also uses it to decide whether
        // sparks are added. Ship and asteroid deaths pass no colour and so start white; the two
        // bullet bursts are shorter, smaller in count and tinted by who fired.
        registry.Register(DeathEffect.ShipDeathVariantPath, engine => BuildBurst(engine, DeathEffectPoolType.ShipDeath, 1.1f, 30));
        registry.Register(DeathEffect.AsteroidDeathVariantPath, engine => BuildBurst(engine, DeathEffectPoolType.AsteroidDeath, 1.1f, 30));
        registry.Register(DeathEffect.BulletFromShipDeathVariantPath, engine => BuildBurst(engine, DeathEffectPoolType.BulletFromShip, 0.25f, 6, new Color(1f, 0.42f, 0.42f)));
        registry.Register(DeathEffect.BulletFromDefenderDeathVariantPath, engine => BuildBurst(engine, DeathEffectPoolType.BulletFromDefender, 0.25f, 6, new Color(0.55f, 0.62f, 1f)));
        registry.Register(DeathEffect.DefenderDeathVariantPath, BuildDefenderDeath);
        RegisterAbilityEffects(registry);
    }

    /// <summary>
    /// Makes only the parts that enemies share: model, target marker and exhaust. No Enemy
    /// component is added and the model gets no sprite, so the user of the template has to supply
    /// both.
    /// </summary>
    private static SceneObject BuildEnemy(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("Enemy");
        engine.CreateObject(Enemy.ModelName, root).AddComponent<SpriteRenderer>(s => s.SortingOrder = ShipOrder);
        SceneObject target = engine.CreateObject(Enemy.TargetName, root);
        target.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = TargetSprite;
            s.SortingOrder = ShipOrder + 1;
        });
        // The marker starts hidden and shows only once something activates it.
        target.SetActive(false);
        SceneObject exhaust = engine.CreateObject(Enemy.EngineEffectName, root);
        // Half a turn makes the exhaust's own up direction point to the rear of the ship.
        exhaust.Transform.LocalRotation = 180f;
        exhaust.AddComponent<ParticleSystem>(p =>
        {
            p.SortingOrder = ShipOrder - 1;
            // At 30 particles a second living at most 0.3 seconds, about 9 are alive at once, well
            // below this cap.
            p.MaxParticles = 24;
            p.EmissionRate = 30f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 12f;
            p.StartLifetime = new FloatRange(0.15f, 0.3f);
            p.StartSize = new FloatRange(0.05f, 0.09f);
            p.StartColor = new Color(1f, 0.55f, 0.3f);
            p.ColorOverLifetime = (Color.White, new Color(1f, 0.2f, 0.4f, 0f));
            p.SizeOverLifetime = (1f, 0.2f);
            // Particles already emitted stay where they are in the world while the ship moves on,
            // which leaves a trail behind it.
            p.SimulationSpace = SimulationSpace.World;
        });
        // Inactive like the marker, so a fresh enemy has no exhaust until it is switched on.
        exhaust.SetActive(false);
        return root;
    }

    private static SceneObject BuildBullet(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("Bullet");
        engine.CreateObject(Bullet.ModelName, root).AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = BulletSprite;
            s.Size = new Vector2(0.08f, 0.08f);
            s.Blend = BlendMode.Additive;
            s.SortingOrder = ShotOrder;
        });
        engine.CreateObject(Bullet.TrailName, root).AddComponent<TrailRenderer>(t =>
        {
            t.StartWidth = 0.05f;
            t.EndWidth = 0f;
            t.MinVertexDistance = 0.02f;
            t.Blend = BlendMode.Additive;
            // One below the bullet's own sprite, so the head of the shot is drawn over its trail.
            t.SortingOrder = ShotOrder - 1;
        });
        // Added last, when the model and trail children already exist, so a lookup by their names
        // can succeed however early it runs.
        root.AddComponent<Bullet>();
        return root;
    }

    private static SceneObject BuildDamageNumber(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("DamageGraphicElement");
        engine.CreateObject(DamageGraphicElement.DamageTextName, root).AddComponent<WorldText>(t =>
        {
            t.FontSize = 0.2f;
            t.Bold = true;
            t.SortingOrder = TextOrder;
        });
        root.AddComponent<DamageGraphicElement>();
        return root;
    }

    private static SceneObject BuildRewardText(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("RewardText");
        SceneObject credits = engine.CreateObject(RewardGraphicElement.CreditsTextName, root);
        // Credits sit above the root and palladium below it, 0.2 apart, which is more than either
        // font size (0.18 and 0.16), so the two lines keep clear of each other.
        credits.Transform.LocalPosition = new Vector3(0f, 0.11f, 0f);
        credits.AddComponent<WorldText>(t =>
        {
            t.FontSize = 0.18f;
            t.Color = CreditsGold;
            t.Bold = true;
            t.SortingOrder = TextOrder;
        });
        SceneObject palladium = engine.CreateObject(RewardGraphicElement.PalladiumTextName, root);
        palladium.Transform.LocalPosition = new Vector3(0f, -0.09f, 0f);
        palladium.AddComponent<WorldText>(t =>
        {
            t.FontSize = 0.16f;
            t.Color = PalladiumSilver;
            t.Bold = true;
            t.SortingOrder = TextOrder;
        });
        root.AddComponent<RewardGraphicElement>();
        return root;
    }

    /// <summary>
    /// Like the enemy template, this holds looks only: no Defender component is added here.
    /// </summary>
    private static SceneObject BuildDefender(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("Defender");
        engine.CreateObject(Defender.ModelName, root).AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = DefenderSprite;
            s.Size = new Vector2(0.5f, 0.5f);
            // Above its own exhaust at 21 and the enemy models at 20.
            s.SortingOrder = ShipOrder + 2;
        });
        SceneObject exhaust = engine.CreateObject("EngineEffect", root);
        exhaust.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        exhaust.Transform.LocalRotation = 180f;
        exhaust.AddComponent<ParticleSystem>(p =>
        {
            p.SortingOrder = ShipOrder + 1;
            p.MaxParticles = 40;
            // With lifetimes up to 0.35 seconds this keeps about 14 particles alive, so the cap of
            // 40 is not reached.
            p.EmissionRate = 40f;
            p.Shape = ParticleShape.Cone;
            p.ShapeRadius = 0.06f;
            p.ConeAngle = 8f;
            p.StartSpeed = new FloatRange(0.4f, 0.7f);
            p.StartLifetime = new FloatRange(0.2f, 0.35f);
            p.StartSize = new FloatRange(0.05f, 0.08f);
            p.StartColor = new Color(0.6f, 0.85f, 1f);
            p.ColorOverLifetime = (Color.White, new Color(0.2f, 0.4f, 1f, 0f));
            p.SizeOverLifetime = (1f, 0.3f);
        });
        return root;
    }

    /// <summary>
    /// Disc and outline sit on the same object. Only their look is set here; the disc's size and
    /// the outline's points must come from the code that knows the zone's radius.
    /// </summary>
    private static SceneObject BuildZoneGradient(GameEngine engine)
    {
        SceneObject disc = engine.CreateObject(DefenderAttackZoneDraw.GradientName);
        disc.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = DiscSprite;
            s.Color = DefenderBlue.WithAlpha(0.55f);
            s.SortingOrder = ZoneOrder;
        });
        disc.AddComponent<LineRenderer>(l =>
        {
            // Joins the last point to the first, so the outline closes without repeating a point.
            l.Loop = true;
            l.SetWidth(DefenderAttackZoneDraw.LineWidth);
            l.SetColor(new Color(0.55f, 0.65f, 1f, 0.6f));
            l.SortingOrder = ZoneOrder + 1;
        });
        return disc;
    }

    private static SceneObject BuildPickableItem(GameEngine engine)
    {
        SceneObject root = engine.CreateObject("PickableItem");
        // No sprite is set, so the item has to be given its picture after it is created.
        root.AddComponent<SpriteRenderer>(s =>
        {
            s.Size = new Vector2(0.5f, 0.5f);
            s.SortingOrder = EffectOrder;
        });
        root.AddComponent<PickableItem>();
        return root;
    }

    private static SceneObject BuildHopliteField(GameEngine engine)
    {
        SceneObject field = engine.CreateObject(SpaceHoplite.DefensiveFieldName);
        // Twice the field's body radius, enlarged by 1.6 so the art reaches beyond the body. A
        // radius of 0.5, for example, would give 2 * 0.5 * 1.6 = 1.6. Disc and ring both use it
        // and must stay equal to line up.
        float diameter = 2f * SpaceHoplite.FieldBodyBorderRadius * 1.6f;
        field.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = DiscSprite;
            s.Size = new Vector2(diameter, diameter);
            s.Color = new Color(0.4f, 0.95f, 1f, 0.9f);
            s.Blend = BlendMode.Additive;
            s.SortingOrder = EffectOrder;
        });
        engine.CreateObject("Ring", field).AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = RingSprite;
            s.Size = new Vector2(diameter, diameter);
            s.Color = new Color(0.5f, 1f, 1f, 0.9f);
            s.Blend = BlendMode.Additive;
            s.SortingOrder = EffectOrder + 1;
        });
        return field;
    }

    /// <summary>
    /// A single explosion without the pool scripts that BuildBurst attaches, so nothing here hands
    /// it back when it ends.
    /// </summary>
    private static SceneObject BuildDefenderDeath(GameEngine engine)
    {
        SceneObject root = engine.CreateObject(DefenderDeathName);
        root.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = false;
            p.Duration = 0.1f;
            // With no steady emission, everything comes from the one burst at time 0.
            p.EmissionRate = 0f;
            // Must be at least the burst's count, or the cap would cut the burst short; change
            // both together.
            p.MaxParticles = 220;
            p.Bursts.Add(new ParticleBurst(0f, 220));
            // The slowest particles fade after 1.8 seconds, far beyond the 0.1 second duration, so
            // the effect is over only when they are gone.
            p.StartLifetime = new FloatRange(0.8f, 1.8f);
            p.StartSpeed = new FloatRange(0.3f, 1.6f);
            p.StartSize = new FloatRange(0.05f, 0.16f);
            p.StartColor = new Color(0.7f, 0.9f, 1f);
            p.ColorOverLifetime = (Color.White, new Color(0.3f, 0.4f, 1f, 0f));
            p.SortingOrder = EffectOrder;
        });
        return root;
    }

    // An effect root with its main particles (which send the effect back) and, for explosions, sparks.
    private static SceneObject BuildBurst(GameEngine engine, DeathEffectPoolType poolType, float lifetime, int count, Color? color = null)
    {
        SceneObject root = engine.CreateObject("DeathEffect");
        SceneObject particles = engine.CreateObject(DeathEffect.ParticleSystemName, root);
        particles.AddComponent<ParticleSystem>(p =>
        {
            // Creating the object emits nothing; whoever takes the effect has to start it, which
            // lets an instance wait unused.
            p.PlayOnAwake = false;
            p.Looping = false;
            p.Duration = 0.05f;
            p.EmissionRate = 0f;
            // Cap and burst take the same count, so the whole burst fits.
            p.MaxParticles = count;
            p.Bursts.Add(new ParticleBurst(0f, count));
            // Each particle lives between half and all of the given lifetime: 1.1 gives 0.55 to
            // 1.1 seconds, and a bullet's 0.25 gives 0.125 to 0.25.
            p.StartLifetime = new FloatRange(lifetime * 0.5f, lifetime);
            p.StartSpeed = new FloatRange(0.2f, 0.6f);
            p.StartSize = new FloatRange(0.03f, 0.07f);
            p.StartColor = color ?? Color.White;
            p.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
            p.SortingOrder = EffectOrder;
        });
        // Sits on the same object as the main particle system and carries the pool type, which
        // must match the path the effect is registered under.
        particles.AddComponent<DeathEffectObjectDestroyer>(d => d.DeathEffectPoolType = poolType);
        // Bullet hits have no sparks child, so code that looks for it must accept that it is
        // missing.
        if (poolType is DeathEffectPoolType.ShipDeath or DeathEffectPoolType.AsteroidDeath)
        {
            engine.CreateObject(DeathEffect.SparksParticlesName, root).AddComponent<ParticleSystem>(p =>
            {
                p.PlayOnAwake = false;
                p.Looping = false;
                p.Duration = 0.05f;
                // There is no rate and no burst, so merely playing this system shows nothing; the
                // sparks have to be emitted from code.
                p.EmissionRate = 0f;
                p.MaxParticles = 12;
                // For a lifetime of 1.1 this is 0.44 to 0.88 seconds, so sparks emitted with the
                // burst are gone before its longest-lived particle.
                p.StartLifetime = new FloatRange(lifetime * 0.4f, lifetime * 0.8f);
                p.StartSize = new FloatRange(0.02f, 0.035f);
                p.SortingOrder = EffectOrder + 1;
            });
        }

        root.AddComponent<DeathEffectHandle>();
        return root;
    }

    /// <summary>
    /// Paths and object names come from the ability class names through nameof, so renaming a class
    /// also changes its resource path. Code that asks for an effect has to build the path the same
    /// way.
    /// </summary>
    private static void RegisterAbilityEffects(PrefabRegistry registry)
    {
        registry.Register(Ability.EffectsPath + nameof(EmmyImpulse), engine => Effect(engine, nameof(EmmyImpulse), RingSprite, 2f, new Color(0.45f, 1f, 0.95f)));
        registry.Register(Ability.EffectsPath + nameof(ReloadMaster), engine => Effect(engine, nameof(ReloadMaster), RingSprite, 1.1f, new Color(1f, 0.85f, 0.3f)));
        // The last argument adds a second sprite beneath the first: a ring under the disc here,
        // and a disc under the ring for SuperNova.
        registry.Register(Ability.EffectsPath + nameof(HeavyDefensiveField), engine => Effect(engine, nameof(HeavyDefensiveField), DiscSprite, 1.05f, new Color(0.35f, 0.7f, 1f), RingSprite));
        registry.Register(Ability.EffectsPath + nameof(SuperNova), engine => Effect(engine, nameof(SuperNova), RingSprite, 2f, new Color(1f, 0.6f, 0.25f), DiscSprite));
        // This ability has two effects, told apart by the suffixes Base and Attack, which are part
        // of the path.
        registry.Register(Ability.EffectsPath + nameof(ChainLightning) + "Base", engine => Effect(engine, nameof(ChainLightning) + "Base", RingSprite, 0.9f, new Color(0.7f, 0.6f, 1f)));
        registry.Register(Ability.EffectsPath + nameof(ChainLightning) + "Attack", engine => Effect(engine, nameof(ChainLightning) + "Attack", BoltSprite, 0.8f, new Color(0.75f, 0.9f, 1f)));
        registry.Register(Ability.EffectsPath + nameof(BlackHoleGenerator), engine => Effect(engine, nameof(BlackHoleGenerator), BlackHoleSprite, 2f, Color.White));
        // Has its own builder because the beam is not a square centred on its root, which is what
        // Effect makes.
        registry.Register(Ability.EffectsPath + nameof(StarDestroyer), BuildStarDestroyerBeam);
    }

    /// <summary>
    /// Size is the side of a square, used for the main sprite and the underlay alike. A null
    /// underlay leaves the root without a child.
    /// </summary>
    private static SceneObject Effect(GameEngine engine, string name, string sprite, float size, Color color, string? underlay = null)
    {
        SceneObject root = engine.CreateObject(name);
        if (underlay is not null)
        {
            engine.CreateObject("Underlay", root).AddComponent<SpriteRenderer>(s =>
            {
                s.Sprite = underlay;
                s.Size = new Vector2(size, size);
                // The underlay takes the main colour at 0.6 alpha and is drawn one step lower, so
                // it stays in the background.
                s.Color = color.WithAlpha(0.6f);
                s.Blend = BlendMode.Additive;
                s.SortingOrder = EffectOrder;
            });
        }

        root.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = sprite;
            s.Size = new Vector2(size, size);
            s.Color = color;
            s.Blend = BlendMode.Additive;
            s.SortingOrder = EffectOrder + 1;
        });
        root.AddComponent<AbilityEffect>();
        return root;
    }

    // The beam's art covers the damage zone: 0.5 wide at the Defender, 2.5 wide ten units out.
    private static SceneObject BuildStarDestroyerBeam(GameEngine engine)
    {
        SceneObject root = engine.CreateObject(nameof(StarDestroyer));
        SceneObject beam = engine.CreateObject("Beam", root);
        // Half the beam's length of 10, so the sprite runs from the root at 0 out to 10. Turning
        // the root then swings the beam about its near end; a new length needs a new offset.
        beam.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        beam.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = BeamSprite;
            s.Size = new Vector2(2.5f, 10f);
            s.Color = new Color(1f, 0.45f, 0.85f);
            s.Blend = BlendMode.Additive;
            s.SortingOrder = EffectOrder;
        });
        // Goes on the root rather than the beam, as in Effect, so code can find it in the same
        // place for every ability.
        root.AddComponent<AbilityEffect>();
        return root;
    }
}
