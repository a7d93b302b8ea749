using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Mathematics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Presentation;

/// <summary>The backdrop's prefabs: the generator with its four sky layers, and the plane in front of the camera.</summary>
public static class BackgroundPrefabs
{
    public const string GeneratorPath = "Prefabs/BackgroundRenderTextureGenerator";
    public const string PlanePath = "Prefabs/SpaceBackgroundPlane";
    public const string CloudsName = "Background (Clouds)";
    public const string StarsName = "Background (Stars)";
    public const string NearStars1Name = "Background (Stars 1)";
    public const string NearStars2Name = "Background (Stars 2)";
    public const string VignetteTexture = "Textures/Vignette";

    /// <summary>Everything in the sky draws before the play plane.</summary>
    public const int SkySortingOrder = -1000;

    public static void Register(PrefabRegistry registry)
    {
        registry.Register(GeneratorPath, CreateGenerator);
        registry.Register(PlanePath, CreatePlane);
    }

    private static SceneObject CreateGenerator(GameEngine engine)
    {
        SceneObject generator = engine.CreateObject("BackgroundRenderTextureGenerator");
        AddLayer<BackgroundMesh>(engine, generator, CloudsName, SkySortingOrder + 1);
        AddLayer<BackgroundMesh>(engine, generator, StarsName, SkySortingOrder);
        AddLayer<StarBackdrop>(engine, generator, NearStars1Name, SkySortingOrder + 2);
        AddLayer<StarBackdrop>(engine, generator, NearStars2Name, SkySortingOrder + 3);
        return generator;
    }

    // The plane shows the sky to the camera; here the layers draw themselves, and the plane adds the
    // shade toward the edges that keeps the eye on the middle of the screen.
    private static SceneObject CreatePlane(GameEngine engine)
    {
        SceneObject plane = engine.CreateObject("SpaceBackgroundPlane");
        SkyLayerRenderer shade = plane.AddComponent<SkyLayerRenderer>(l =>
        {
            l.SortingOrder = SkySortingOrder + 10;
            l.Texture = VignetteTexture;
            l.Blend = BlendMode.Alpha;
            l.Repeats = false;
            l.Tint = Color.Black;
        });
        shade.Quads.Add(new SkyQuad(new System.Numerics.Vector2(0.5f, 0.5f), 1f, 0f, Color.White));
        shade.MarkChanged();
        return plane;
    }

    private static void AddLayer<T>(GameEngine engine, SceneObject generator, string name, int sortingOrder)
        where T : Component, new()
    {
        SceneObject layer = engine.CreateObject(name, generator);
        layer.AddComponent<SkyLayerRenderer>(l => l.SortingOrder = sortingOrder);
        layer.AddComponent<T>();
        layer.AddComponent<ConstantRotation>();
    }
}
