using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>Gives a battle template its looks (sprites, trails, particles) in a host that draws them.</summary>
public interface IBattleLooks
{
    /// <summary>Adds the visual components to a freshly built template, identified by its name.</summary>
    void Decorate(SceneObject template);
}
