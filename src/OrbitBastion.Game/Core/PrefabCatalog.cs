using OrbitBastion.Engine.Scenes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Presentation;

namespace OrbitBastion.Game.Core;

/// <summary>Every prefab of the game, registered under its resource path by the subsystem that owns it.</summary>
public static class PrefabCatalog
{
    public static void RegisterAll(PrefabRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        BackgroundPrefabs.Register(registry);
        BattlePrefabs.Register(registry);
        RenderTextureGeneratorPrefabs.Register(registry);
    }
}
