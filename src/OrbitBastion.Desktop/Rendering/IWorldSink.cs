using OrbitBastion.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>Where <see cref="WorldSubmitter"/> sends the world's sprites and texts: the sprite batch, or a recording.</summary>
public interface IWorldSink
{
    void Draw(in WorldSprite sprite);

    /// <summary>A world text at <paramref name="position"/> view pixels, its letters <paramref name="pixelSize"/> high.</summary>
    void DrawText(WorldText text, XnaVector2 position, float pixelSize, XnaColor color, float rotation);
}
