using OrbitBastion.Engine.Core;

namespace OrbitBastion.Engine.Scenes;

/// <summary>
/// Prefabs: factories registered under resource paths ("GameScene/Prefabs/Enemy"). A factory builds a
/// fresh object tree in the active scene each time it is instantiated.
/// </summary>
public sealed class PrefabRegistry
{
    private readonly Dictionary<string, Func<GameEngine, SceneObject>> _factories = new(StringComparer.Ordinal);

    public void Register(string path, Func<GameEngine, SceneObject> factory) => _factories[path] = factory;

    public bool Contains(string path) => _factories.ContainsKey(path);

    internal Func<GameEngine, SceneObject> Get(string path) =>
        _factories.TryGetValue(path, out Func<GameEngine, SceneObject>? factory)
            ? factory
            : throw new KeyNotFoundException($"No prefab is registered at '{path}'.");
}
