using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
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
        host.Engine.Prefabs.Register(RenderTextureController.PrefabFolder + nameof(RenderTextureGenerator.LevelsWinBackground), engine =>
        {
            built++;
            SceneObject root = engine.CreateObject("win-background");
            engine.CreateObject(RenderTextureController.ParticlesChildName, root).AddComponent<ParticleSystem>(p => p.EmissionRate = 50f);
            return root;
        });

        SceneObject first = RenderTextureController.LoadGenerator(host.Engine, RenderTextureGenerator.LevelsWinBackground)!;
        host.Frames(30);
        var particles = first.FindChild(RenderTextureController.ParticlesChildName)!.GetRequiredComponent<ParticleSystem>();
        Assert.True(particles.ParticleCount > 0);

        SceneObject again = RenderTextureController.LoadGenerator(host.Engine, RenderTextureGenerator.LevelsWinBackground)!;

        Assert.Same(first, again);
        Assert.Equal(1, built);
        Assert.Equal(0, particles.ParticleCount);
        Assert.True(particles.IsPlaying);
        Assert.Equal(new System.Numerics.Vector3(-10000f, -1000f, 0f), first.Position);
    }

    [Fact]
    public void A_generator_without_its_resource_logs_a_warning()
    {
        using var host = new HeadlessHost();

        Assert.Null(RenderTextureController.LoadGenerator(host.Engine, RenderTextureGenerator.RewardConfirmDialogParticles));
        Assert.True(host.LogCapture.Contains("Generator is null after LoadGenerator"));
    }
}
