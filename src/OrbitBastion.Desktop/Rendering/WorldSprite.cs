using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>How a <see cref="WorldSprite"/>'s size becomes the sprite batch's scale.</summary>
public enum WorldSpriteShape
{
    /// <summary>A textured quad of <see cref="WorldSprite.Size"/> pixels, turned about its centre.</summary>
    Quad,

    /// <summary>A particle: <see cref="WorldSprite.Size"/>.X pixels across, the texture's shape kept, about its centre.</summary>
    Dot,

    /// <summary>A band of plain colour from its start point, <see cref="WorldSprite.Size"/> long and wide.</summary>
    Segment,
}

/// <summary>
/// One sprite of the world as the window draws it: which texture, where on the view in pixels, how large,
/// turned how far, in which colour (premultiplied) and blend. The texture is named, not held, so a frame's
/// sprites can be made and counted without a graphics device.
/// </summary>
public readonly record struct WorldSprite(
    string? Texture,
    WorldSpriteShape Shape,
    BlendMode Blend,
    XnaVector2 Position,
    XnaVector2 Size,
    float Rotation,
    XnaColor Color,
    SpriteEffects Effects = SpriteEffects.None);
