using System.Numerics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Presentation;

/// <summary>
/// Builds the off-screen generator objects that render the backgrounds of the end screen, the upgrade
/// dialog and the reward dialog, keeps each for the run and restarts its particles whenever it is shown again.
/// </summary>
public static class RenderTextureController
{
    public const string PrefabFolder = "Prefabs/RenderTextureGenerators/";
    public const string ParticlesChildName = "Particles";

    /// <summary>Where screens find each generator's picture: this folder and the generator's name.</summary>
    public const string TextureFolder = "RenderTextures/";

    /// <summary>Width and height of every generator's picture, in pixels.</summary>
    public const int TextureSize = 512;

    /// <summary>The renderer layer only the generator cameras see, so the battle camera never draws them.</summary>
    public const int GeneratorLayer = 8;

    private static readonly Dictionary<RenderTextureGenerator, SceneObject> Generators = [];

    /// <summary>The path screens show <paramref name="generator"/>'s picture by.</summary>
    public static string TexturePathOf(RenderTextureGenerator generator) => TextureFolder + generator;

    /// <summary>The generator object, built on first use, with its particles started afresh.</summary>
    public static SceneObject? LoadGenerator(GameEngine engine, RenderTextureGenerator generator)
    {
        if (!Generators.TryGetValue(generator, out SceneObject? instance) || instance.IsDestroyed || instance.Engine != engine)
        {
            instance = Create(engine, generator);
            if (instance is not null)
            {
                Generators[generator] = instance;
            }
        }

        if (instance is null)
        {
            engine.Log.Warning("Generator is null after LoadGenerator");
            return null;
        }

        if (instance.FindDescendant(ParticlesChildName)?.GetComponent<ParticleSystem>() is { } particles)
        {
            particles.Clear();
            particles.Play();
        }

        return instance;
    }

    private static SceneObject? Create(GameEngine engine, RenderTextureGenerator generator)
    {
        string path = PrefabFolder + generator;
        if (!engine.Prefabs.Contains(path))
        {
            return null;
        }

        // Far from the battlefield and from each other, so no camera sees two of them.
        var position = new Vector3(-10000f, -1000f * (int)generator, 0f);
        return engine.Instantiate(path, position);
    }
}
