using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Presentation;

namespace OrbitBastion.Game.Tests.Presentation;

/// <summary>Checks that a screen element shows a generator's picture that an off-screen camera draws now.</summary>
internal static class RenderedPicture
{
    /// <summary>
    /// Asserts that <paramref name="element"/>'s background is <paramref name="generator"/>'s picture, that a
    /// shown camera draws it, out of the battle camera's sight, with its particles alive; returns that camera.
    /// </summary>
    internal static Camera AssertShows(HeadlessHost host, VisualElement element, RenderTextureGenerator generator)
    {
        string path = RenderTextureController.TexturePathOf(generator);
        Assert.Equal(path, element.ResolvedStyle.BackgroundImage);
        Camera camera = host.Engine.Rendering.FindTextureCamera(path)
            ?? throw new Xunit.Sdk.XunitException($"No camera draws '{path}'.");
        Assert.True(camera.Sees(RenderTextureController.GeneratorLayer));
        Assert.False(Camera.FindMain(host.Engine)!.Sees(RenderTextureController.GeneratorLayer));

        SceneObject root = camera.SceneObject.Parent!;
        ParticleSystem particles = root.FindChild(RenderTextureController.ParticlesChildName)!.GetRequiredComponent<ParticleSystem>();
        Assert.Equal(RenderTextureController.GeneratorLayer, particles.Layer);
        Assert.True(particles.IsPlaying, $"The particles of {generator} do not play.");
        return camera;
    }
}
