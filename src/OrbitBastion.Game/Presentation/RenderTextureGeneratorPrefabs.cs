/*
 * Builds the six off-screen scenes and registers each under the path that PathOf makes from its
 * enum value. Every builder starts with CreateRoot, which makes the root and a camera drawing into
 * a render texture, and then hangs its lights and particles on that root. AddGlow and AddRays pass
 * through Style, which puts sprites on the generator layer, and AddParticles sets the same layer;
 * the camera draws that layer only, so a part left on another one would be missing from the
 * picture. Rays, ring and particles are set to real time one by one.
 */
using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Presentation;

/// <summary>
/// The off-screen scenes behind the end-of-battle panel, the upgrade dialog and the reward dialog: each a
/// camera drawing a glow, slow rays and its "Particles" into the picture its screen shows by path. They run
/// on real time, since the battle may be paused while they are shown.
/// </summary>
public static class RenderTextureGeneratorPrefabs
{
    public const string CameraName = "Camera";
    public const string GlowTexture = "Textures/Glow";
    public const string RayTexture = "Textures/Ray";
    public const string RingTexture = "GameScene/Images/Effects/Ring";

    /// <summary>Half the height the generator cameras see, in world units: the picture spans −5…5.</summary>
    public const float ViewHalfHeight = 5f;

    /// <summary>
    /// The win, unlocked upgrade and reward scenes share this colour; glows and rays take it
    /// through WithAlpha to stay faint.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.83f, 0.42f);

    /// <summary>
    /// An enum value needs its own line here, or nothing is registered at its path.
    /// </summary>
    public static void Register(PrefabRegistry registry)
    {
        registry.Register(PathOf(RenderTextureGenerator.LevelsWinBackground), e => CreateWin(e));
        registry.Register(PathOf(RenderTextureGenerator.LevelsLoseBackground), e => CreateLose(e));
        registry.Register(PathOf(RenderTextureGenerator.UnlimitedGameOverBackground), e => CreateUnlimited(e));
        // Both upgrade pictures come from one builder. The flag has to agree with the path,
        // because CreateUpgrade picks the root's name and the texture path from the flag alone.
        registry.Register(PathOf(RenderTextureGenerator.UpgradeImageBackgroundDefaultParticles), e => CreateUpgrade(e, unlocked: false));
        registry.Register(PathOf(RenderTextureGenerator.UpgradeImageBackgroundUnlockedParticles), e => CreateUpgrade(e, unlocked: true));
        registry.Register(PathOf(RenderTextureGenerator.RewardConfirmDialogParticles), e => CreateReward(e));
    }

    /// <summary>
    /// The enum member's name becomes the end of the path, so renaming a member changes the path as
    /// well as the root object's name.
    /// </summary>
    public static string PathOf(RenderTextureGenerator generator) => RenderTextureController.PrefabFolder + generator;

    // A won level: a green light behind the title, golden rays turning in it, sparks rising from below.
    private static SceneObject CreateWin(GameEngine engine)
    {
        SceneObject root = CreateRoot(engine, RenderTextureGenerator.LevelsWinBackground);
        // Below the title, which must stay readable on it.
        AddGlow(engine, root, new Vector2(0f, 1.6f), 10f, new Color(0.3f, 0.95f, 0.45f, 0.3f));
        // Twelve rays stand 30 degrees apart and turn 9 degrees a second. From y = 1.6 a ray of 7
        // units reaches 8.6 upwards and −5.4 downwards, so its tip lies outside the picture both
        // ways.
        AddRays(engine, root, new Vector2(0f, 1.6f), 12, 7f, Gold.WithAlpha(0.2f), 40f);
        // The emitter sits at y = −5.4, 0.4 below the picture's lower edge, so sparks are born out
        // of sight and rise into view.
        AddParticles(engine, root, new Vector2(0f, -5.4f), 0f, p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ShapeRadius = 4.6f;
            p.ConeAngle = 12f;
            p.EmissionRate = 16f;
            p.StartLifetime = new FloatRange(4f, 7f);
            p.StartSpeed = new FloatRange(0.9f, 1.9f);
            p.StartSize = new FloatRange(0.1f, 0.26f);
            p.StartColor = new Color(0.45f, 1f, 0.55f);
            p.StartColorAlt = Gold;
            p.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
            p.SizeOverLifetime = (1f, 0.4f);
        });
        return root;
    }

    // A lost level: a dim red light and embers drifting down.
    private static SceneObject CreateLose(GameEngine engine)
    {
        SceneObject root = CreateRoot(engine, RenderTextureGenerator.LevelsLoseBackground);
        AddGlow(engine, root, new Vector2(0f, 1.6f), 10f, new Color(0.95f, 0.25f, 0.18f, 0.3f));
        // The emitter is 0.4 above the upper edge, and the half turn points its cone down. The
        // fastest, longest-lived ember covers 0.9 × 11 = 9.9 units, so embers fade out before the
        // lower edge, 10.4 units away.
        AddParticles(engine, root, new Vector2(0f, 5.4f), 180f, p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ShapeRadius = 4.8f;
            p.ConeAngle = 18f;
            p.EmissionRate = 10f;
            p.StartLifetime = new FloatRange(7f, 11f);
            p.StartSpeed = new FloatRange(0.35f, 0.9f);
            p.StartSize = new FloatRange(0.1f, 0.24f);
            p.StartColor = new Color(1f, 0.35f, 0.2f);
            p.StartColorAlt = new Color(1f, 0.62f, 0.3f);
            p.ColorOverLifetime = (Color.White.WithAlpha(0.9f), Color.White.WithAlpha(0f));
            p.SizeOverLifetime = (1f, 0.6f);
        });
        return root;
    }

    // The end of an endless run: a violet light, a ring turning slowly, motes streaming out of it.
    private static SceneObject CreateUnlimited(GameEngine engine)
    {
        SceneObject root = CreateRoot(engine, RenderTextureGenerator.UnlimitedGameOverBackground);
        AddGlow(engine, root, new Vector2(0f, 1.6f), 10f, new Color(0.55f, 0.3f, 1f, 0.35f));
        // Ring, glow and emitter share the point (0, 1.6). The ring is 5 units across, so its
        // radius of 2.5 nearly matches the emitter's 2.4 and the motes seem to leave the ring;
        // change these together.
        SceneObject ring = engine.CreateObject("Ring", root);
        ring.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        ring.AddComponent<SpriteRenderer>(s => Style(s, RingTexture, new Vector2(5f, 5f), new Color(0.6f, 0.5f, 1f, 0.35f)));
        ring.AddComponent<InfinityRotator>(r => { r.OneRotationPeriod = 30f; r.TimeMode = TimeMode.Real; });
        AddParticles(engine, root, new Vector2(0f, 1.6f), 0f, p =>
        {
            // No shape is chosen here, so the particle system's own default applies, unlike the
            // cones of the win and lose scenes.
            p.ShapeRadius = 2.4f;
            p.EmissionRate = 18f;
            p.StartLifetime = new FloatRange(3f, 6f);
            p.StartSpeed = new FloatRange(0.4f, 1.3f);
            p.StartSize = new FloatRange(0.08f, 0.22f);
            p.StartColor = new Color(0.6f, 0.45f, 1f);
            p.StartColorAlt = new Color(0.4f, 0.85f, 1f);
            p.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
        });
        return root;
    }

    // The upgrade dialog's picture: a soft blue light with drifting motes, or gold with rays once unlocked.
    private static SceneObject CreateUpgrade(GameEngine engine, bool unlocked)
    {
        // The same choice as in Register: it names the root and, through CreateRoot, the texture
        // the picture is drawn into.
        SceneObject root = CreateRoot(engine, unlocked ? RenderTextureGenerator.UpgradeImageBackgroundUnlockedParticles : RenderTextureGenerator.UpgradeImageBackgroundDefaultParticles);
        Color tint = unlocked ? Gold : new Color(0.35f, 0.6f, 1f);
        AddGlow(engine, root, new Vector2(0f, 1.5f), 7f, tint.WithAlpha(0.45f));
        if (unlocked)
        {
            AddRays(engine, root, new Vector2(0f, 1.5f), 10, 5f, tint.WithAlpha(0.35f), 20f);
        }

        AddParticles(engine, root, new Vector2(0f, 1.5f), 0f, p =>
        {
            p.ShapeRadius = 2.6f;
            // Unlocking doubles the rate: with lifetimes up to 3.5 seconds at most about 84 motes
            // are alive instead of 42.
            p.EmissionRate = unlocked ? 24f : 12f;
            p.StartLifetime = new FloatRange(1.5f, 3.5f);
            p.StartSpeed = new FloatRange(0.1f, 0.5f);
            p.StartSize = new FloatRange(0.08f, 0.24f);
            p.StartColor = tint;
            p.StartColorAlt = Color.White;
            p.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
        });
        return root;
    }

    // The reward dialog: golden rays turning behind the prize and sparkles around it.
    private static SceneObject CreateReward(GameEngine engine)
    {
        SceneObject root = CreateRoot(engine, RenderTextureGenerator.RewardConfirmDialogParticles);
        // Glow, rays and sparkles all take this one point, so moving it keeps them lined up.
        var centre = new Vector2(-0.6f, 1.2f);
        AddGlow(engine, root, centre, 6f, Gold.WithAlpha(0.4f));
        AddRays(engine, root, centre, 14, 6f, Gold.WithAlpha(0.45f), 14f);
        AddParticles(engine, root, centre, 0f, p =>
        {
            p.ShapeRadius = 3.2f;
            p.EmissionRate = 30f;
            // Forty sparkles at time zero fill the picture at once; the steady rate of 30 a second
            // would need 1.3 seconds to emit as many.
            p.Bursts.Add(new ParticleBurst(0f, 40));
            p.StartLifetime = new FloatRange(1f, 2.6f);
            p.StartSpeed = new FloatRange(0.1f, 0.6f);
            p.StartSize = new FloatRange(0.1f, 0.3f);
            p.StartColor = Gold;
            p.StartColorAlt = Color.White;
            p.ColorOverLifetime = (Color.White, Color.White.WithAlpha(0f));
        });
        return root;
    }

    /// <summary>
    /// Makes the part common to all the scenes: a root named after the enum value and a child
    /// camera that owns the output texture. The builders add the visible objects to the returned
    /// root.
    /// </summary>
    private static SceneObject CreateRoot(GameEngine engine, RenderTextureGenerator generator)
    {
        SceneObject root = engine.CreateObject(generator.ToString());
        SceneObject camera = engine.CreateObject(CameraName, root);
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = ViewHalfHeight;
            // A clear background leaves the picture transparent wherever nothing glows.
            c.BackgroundColor = Color.Clear;
            // The mask is a bit set, so the layer number is turned into its bit: layer 3, for
            // example, would give 8.
            c.CullingMask = 1 << RenderTextureController.GeneratorLayer;
            // The texture is square, so the view is as wide as it is high and x also spans −5…5.
            c.TargetTexture = new RenderTexture(RenderTextureController.TexturePathOf(generator), RenderTextureController.TextureSize, RenderTextureController.TextureSize);
        });
        return root;
    }

    /// <summary>
    /// The size is the full edge of a square in world units, centred on the given point: 10 at y =
    /// 1.6 covers −3.4 to 6.6.
    /// </summary>
    private static void AddGlow(GameEngine engine, SceneObject root, Vector2 at, float size, Color color)
    {
        SceneObject glow = engine.CreateObject("Glow", root);
        glow.Transform.LocalPosition = new Vector3(at, 0f);
        glow.AddComponent<SpriteRenderer>(s => Style(s, GlowTexture, new Vector2(size, size), color));
    }

    // Rays out of one centre, spread evenly around it.
    private static void AddRays(GameEngine engine, SceneObject root, Vector2 at, int count, float length, Color color, float secondsPerTurn)
    {
        SceneObject rays = engine.CreateObject("Rays", root);
        rays.Transform.LocalPosition = new Vector3(at, 0f);
        // The rotator sits on the parent, so the rays turn as one and keep their spacing.
        rays.AddComponent<InfinityRotator>(r => { r.OneRotationPeriod = secondsPerTurn; r.TimeMode = TimeMode.Real; });
        for (int i = 0; i < count; i++)
        {
            // The ray's picture runs from its middle to its top edge.
            SceneObject ray = engine.CreateObject("Ray", rays);
            // With a count of 12 the angles are 0, 30 and so on to 330; the last ray stops one
            // step short of 360 and does not cover the first.
            ray.Transform.LocalRotation = 360f * i / count;
            // The sprite is centred on the turning point and only its upper half is drawn on, so
            // the height is twice the wanted length: a length of 7 gives a quad 3.15 wide and 14
            // high.
            ray.AddComponent<SpriteRenderer>(s => Style(s, RayTexture, new Vector2(length * 0.45f, length * 2f), color));
        }
    }

    /// <summary>
    /// The rotation, in degrees, turns the whole emitter: 0 sends a cone up, 180 down.
    /// </summary>
    private static void AddParticles(GameEngine engine, SceneObject root, Vector2 at, float rotation, Action<ParticleSystem> configure)
    {
        SceneObject particles = engine.CreateObject(RenderTextureController.ParticlesChildName, root);
        particles.Transform.LocalPosition = new Vector3(at, 0f);
        particles.Transform.LocalRotation = rotation;
        particles.AddComponent<ParticleSystem>(p =>
        {
            p.Layer = RenderTextureController.GeneratorLayer;
            p.TimeMode = TimeMode.Real;
            // The busiest steady stream, the win scene's 16 a second for up to 7 seconds, needs
            // 112, which leaves room under this cap.
            p.MaxParticles = 160;
            p.Blend = BlendMode.Additive;
            // The scene's own settings come last, so they can override the shared ones above.
            configure(p);
        });
    }

    /// <summary>
    /// Additive blending makes overlapping glows and rays brighten each other instead of covering
    /// what lies behind.
    /// </summary>
    private static void Style(SpriteRenderer sprite, string texture, Vector2 size, Color color)
    {
        sprite.Layer = RenderTextureController.GeneratorLayer;
        sprite.Sprite = texture;
        sprite.Size = size;
        sprite.Color = color;
        sprite.Blend = BlendMode.Additive;
    }
}
