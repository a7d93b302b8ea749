using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The one sprite that shows a sky layer: stretched over a rectangle, or placed and scaled for a repeating
/// tile. Kept as data so that the very same quad can be drawn again under each scissor rectangle.
/// </summary>
internal readonly struct SkyDraw
{
    private readonly Texture2D _tile;
    private readonly Color _tint;
    private readonly Rectangle? _destination;
    private readonly Vector2 _position;
    private readonly Rectangle _source;
    private readonly Vector2 _scale;

    public SkyDraw(Texture2D tile, Color tint, Rectangle destination)
    {
        _tile = tile;
        _tint = tint;
        _destination = destination;
    }

    public SkyDraw(Texture2D tile, Color tint, Vector2 position, Rectangle source, Vector2 scale)
    {
        _tile = tile;
        _tint = tint;
        _position = position;
        _source = source;
        _scale = scale;
    }

    public void Submit(SpriteBatch batch)
    {
        if (_destination is { } destination)
        {
            batch.Draw(_tile, destination, _tint);
        }
        else
        {
            batch.Draw(_tile, _position, _source, _tint, 0f, Vector2.Zero, _scale, SpriteEffects.None, 0f);
        }
    }
}
