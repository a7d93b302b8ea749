/*
 * Turns sprites and texts into draws on the sprite batch of the frame it is given. Each call
 * returns early if it has no texture or font, then sets the blend through the frame before it
 * draws.
 */
using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>Draws the world's sprites and texts with the frame's sprite batch.</summary>
internal sealed class SpriteBatchSink(RenderFrame frame) : IWorldSink
{
    /// <summary>
    /// The first matching arm wins: a segment ignores any texture it names, and a dot gets the soft
    /// dot only when it names none.
    /// </summary>
    public void Draw(in WorldSprite sprite)
    {
        // A sprite whose texture is missing is left out rather than drawn as a blank box.
        Texture2D? texture = sprite.Shape switch
        {
            WorldSpriteShape.Segment => frame.Textures.WhitePixel,
            _ when sprite.Texture is { } path => frame.Textures.Find(path),
            WorldSpriteShape.Dot => frame.Textures.SoftDot,
            _ => frame.Textures.WhitePixel,
        };
        if (texture is null)
        {
            return;
        }

        frame.Use(BlendStates.For(sprite.Blend));
        var centre = new XnaVector2(texture.Width / 2f, texture.Height / 2f);
        switch (sprite.Shape)
        {
            case WorldSpriteShape.Quad:
                // Dividing by the texture's size makes the quad cover Size whatever the
                // resolution: 64 texels at size 2 scale by 1/32.
                frame.Batch.Draw(texture, sprite.Position, null, sprite.Color, sprite.Rotation, centre, new XnaVector2(sprite.Size.X / texture.Width, sprite.Size.Y / texture.Height), sprite.Effects, 0f);
                break;
            case WorldSpriteShape.Dot:
                // One scale from Size.X serves both axes; Size.Y is not read.
                frame.Batch.Draw(texture, sprite.Position, null, sprite.Color, sprite.Rotation, centre, sprite.Size.X / texture.Width, sprite.Effects, 0f);
                break;
            case WorldSpriteShape.Segment:
                // The texture is one pixel, so Size is the scale itself. Position is the middle of
                // the starting edge: unrotated, size (10, 2) spans x 0 to 10 and y -1 to 1 from
                // it.
                frame.Batch.Draw(texture, sprite.Position, null, sprite.Color, sprite.Rotation, new XnaVector2(0f, 0.5f), sprite.Size, sprite.Effects, 0f);
                break;
        }
    }

    public void DrawText(WorldText text, XnaVector2 position, float pixelSize, XnaColor color, float rotation)
    {
        if (!frame.Fonts.HasFont)
        {
            return;
        }

        frame.Fonts.Prepare(text.Text);
        var font = frame.Fonts.Get(pixelSize);
        XnaVector2 size = font.MeasureString(text.Text);
        // The origin's x is the point of the text that lands on the position: for a width of 100,
        // 0, 100 or 50.
        float x = text.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => size.X,
            _ => size.X / 2f,
        };
        frame.Use(BlendState.AlphaBlend);
        font.DrawText(frame.Batch, text.Text, position, color, rotation: rotation, origin: new XnaVector2(x, size.Y / 2f));
    }
}
