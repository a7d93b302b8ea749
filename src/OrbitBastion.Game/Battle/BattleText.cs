using System.Numerics;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Battle;

/// <summary>A line of text floating in the battle plane (damage numbers, rewards), drawn by the host.</summary>
public sealed class BattleText : Component
{
    public string Text { get; set; } = string.Empty;

    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Text height in plane units.</summary>
    public float Size { get; set; } = 0.16f;
}
