using OrbitBastion.Engine.Core;

namespace OrbitBastion.Engine.Scenes;

/// <summary>A scene that can be loaded by its build index: a name and the code that fills it.</summary>
/// <param name="BuildIndex">The index the scene is loaded by.</param>
/// <param name="Name">The scene's name.</param>
/// <param name="Build">Creates the scene's objects; runs when the scene loads.</param>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<GameEngine, Scene> Build);
