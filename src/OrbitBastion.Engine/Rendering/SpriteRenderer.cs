using System.Numerics;
using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Engine.Rendering;

/// <summary>A textured rectangle centred on its object, turned with it and scaled by its scale.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Resource path of the texture ("GameScene/Sprites/Drone"); null draws a plain rectangle.</summary>
    public string? Sprite { get; set; }

    /// <summary>Tint multiplied with the texture.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public BlendMode Blend { get; set; } = BlendMode.Alpha;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }
}
