/*
 * Checks the small off-screen scenes that are drawn into textures for the interface.
 * `RenderTextureController.LoadGenerator` builds a generator from its prefab on the first call and
 * returns the same object later, with its particles started afresh. The first two tests work with
 * a hand-made prefab and with none, and the last one loads every generator from the real catalogue
 * and checks its camera, texture, layer and placement.
 */
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Presentation;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Presentation;

public class RenderTextureControllerTests
{
    [Fact]
    public void A_generator_is_built_once_in_its_own_far_place_and_its_particles_restart_on_every_load()
    {
        using var host = new HeadlessHost();
        int built = 0;
        // The prefab is registered under the folder plus the enum name, the key the controller
        // looks up. The counter in the builder shows how often it is built.
        host.Engine.Prefabs.Register(RenderTextureController.PrefabFolder + nameof(RenderTextureGenerator.LevelsWinBackground), engine =>
        {
            built++;
            SceneObject root = engine.CreateObject("win-background");
            // The controller finds the particles by this child name, so the prefab has to use it.
            engine.CreateObject(RenderTextureController.ParticlesChildName, root).AddComponent<ParticleSystem>(p => p.EmissionRate = 50f);
            return root;
        });

        SceneObject first = RenderTextureController.LoadGenerator(host.Engine, RenderTextureGenerator.LevelsWinBackground)!;
        // Frames have to pass before the emitter has particles; without some here, the zero after
        // the second load would prove nothing.
        host.Frames(30);
        var particles = first.FindChild(RenderTextureController.ParticlesChildName)!.GetRequiredComponent<ParticleSystem>();
        Assert.True(particles.ParticleCount > 0);

        SceneObject again = RenderTextureController.LoadGenerator(host.Engine, RenderTextureGenerator.LevelsWinBackground)!;

        Assert.Same(first, again);
        Assert.Equal(1, built);
        // No frame has run since the second load, so zero means that the old particles were
        // cleared. The next check shows that the system was started again and not just stopped.
        Assert.Equal(0, particles.ParticleCount);
        Assert.True(particles.IsPlaying);
        Assert.Equal(new System.Numerics.Vector3(-10000f, -1000f, 0f), first.Position);
    }

    [Fact]
    public void A_generator_without_its_resource_logs_a_warning()
    {
        using var host = new HeadlessHost();

        // No prefab is registered in this host, so the load gives null and a warning in place of
        // an exception.
        Assert.Null(RenderTextureController.LoadGenerator(host.Engine, RenderTextureGenerator.RewardConfirmDialogParticles));
        Assert.True(host.LogCapture.Contains("Generator is null after LoadGenerator"));
    }

    [Theory]
    [InlineData(RenderTextureGenerator.LevelsLoseBackground)]
    [InlineData(RenderTextureGenerator.LevelsWinBackground)]
    [InlineData(RenderTextureGenerator.UnlimitedGameOverBackground)]
    [InlineData(RenderTextureGenerator.UpgradeImageBackgroundDefaultParticles)]
    [InlineData(RenderTextureGenerator.UpgradeImageBackgroundUnlockedParticles)]
    [InlineData(RenderTextureGenerator.RewardConfirmDialogParticles)]
    public void Every_generator_of_the_game_draws_its_own_picture_with_particles_that_keep_coming_in_a_paused_battle(RenderTextureGenerator generator)
    {
        using var host = new HeadlessHost();
        PrefabCatalog.RegisterAll(host.Engine.Prefabs);
        // Stopping the game time before the load stands for a paused battle. Particles can then
        // appear only if they run on real time.
        host.Engine.Time.TimeScale = 0f;

        SceneObject root = RenderTextureController.LoadGenerator(host.Engine, generator)!;
        host.Frames(60);

        // The camera is looked up by the texture path of this generator, so a camera drawing to
        // another texture would not be found.
        Camera camera = host.Engine.Rendering.FindTextureCamera(RenderTextureController.TexturePathOf(generator))!;
        Assert.Same(root, camera.SceneObject.Parent);
        // Each camera has to be centred on its own root, or its picture would show empty space.
        Assert.Equal(root.Position, new System.Numerics.Vector3(camera.Center, 0f));
        Assert.Equal(System.Numerics.Vector2.One * RenderTextureController.TextureSize, host.Engine.UI.Assets.ImageSize(camera.TargetTexture!.Path));
        var particles = root.FindChild(RenderTextureController.ParticlesChildName)!.GetRequiredComponent<ParticleSystem>();
        Assert.True(particles.ParticleCount > 0);
        Assert.False(host.LogCapture.Contains("Generator is null after LoadGenerator"));

        // Every renderer of the generator is on the layer only its camera sees, and in its view (an emitter
        // may sit just past the edge, so that its particles come in from outside).
        System.Numerics.Vector2 half = camera.ViewSize(System.Numerics.Vector2.One) * 0.5f + System.Numerics.Vector2.One * 0.5f;
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers);
        // A generator with a single renderer would have particles or a picture but not both.
        Assert.True(renderers.Count > 1);
        foreach (Renderer renderer in renderers)
        {
            // A renderer on another layer would be missing from the texture, since the generator's
            // camera would not draw it.
            Assert.Equal(RenderTextureController.GeneratorLayer, renderer.Layer);
            System.Numerics.Vector2 offset = renderer.Transform.Position2D - camera.Center;
            Assert.True(MathF.Abs(offset.X) <= half.X && MathF.Abs(offset.Y) <= half.Y, $"{renderer.SceneObject.Name} lies outside the picture.");
        }
    }
}
