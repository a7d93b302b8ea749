using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The drawn tile of each sky layer. Thousands of stars are drawn once into a texture and then shown
/// as a few scrolling copies, so a frame costs the same however many quads a layer holds.
/// </summary>
internal sealed class SkyTileCache : IDisposable
{
    private const int MinTilePixels = 64;
    private const int MaxTilePixels = 2048;

    private readonly Dictionary<SkyLayerRenderer, Entry> _tiles = [];
    private readonly List<SkyLayerRenderer> _unused = [];

    /// <summary>
    /// The up-to-date tile of <paramref name="layer"/> for a view of <paramref name="viewWidth"/> by
    /// <paramref name="viewHeight"/> pixels: square for a repeating layer, the view's own shape for one
    /// stretched over it (so it is shown pixel for pixel). May switch render targets.
    /// </summary>
    public Texture2D GetTile(RenderFrame frame, SkyLayerRenderer layer, int viewWidth, int viewHeight)
    {
        int height = Math.Clamp((int)MathF.Round(layer.TileScale * viewHeight), MinTilePixels, MaxTilePixels);
        int width = layer.Repeats ? height : Math.Clamp(viewWidth, MinTilePixels, MaxTilePixels);
        if (!layer.Repeats)
        {
            height = Math.Clamp(viewHeight, MinTilePixels, MaxTilePixels);
        }

        if (!_tiles.TryGetValue(layer, out Entry? entry) || entry.Version != layer.Version || entry.Target.Width != width || entry.Target.Height != height)
        {
            entry?.Target.Dispose();
            entry = new Entry(Render(frame, layer, width, height), layer.Version);
            _tiles[layer] = entry;
        }

        entry.Used = true;
        return entry.Target;
    }

    /// <summary>Frees the tiles of layers that were not drawn since the last call.</summary>
    public void ReleaseUnused()
    {
        _unused.Clear();
        foreach ((SkyLayerRenderer layer, Entry entry) in _tiles)
        {
            if (!entry.Used)
            {
                _unused.Add(layer);
            }

            entry.Used = false;
        }

        foreach (SkyLayerRenderer layer in _unused)
        {
            _tiles[layer].Target.Dispose();
            _tiles.Remove(layer);
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in _tiles.Values)
        {
            entry.Target.Dispose();
        }

        _tiles.Clear();
    }

    private static RenderTarget2D Render(RenderFrame frame, SkyLayerRenderer layer, int width, int height)
    {
        GraphicsDevice device = frame.Device;
        Viewport viewport = device.Viewport;
        frame.Flush();

        var target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        device.SetRenderTarget(target);
        device.Clear(XnaColor.Transparent);
        // A layer whose texture is missing leaves its tile empty rather than filling it with boxes.
        Texture2D? texture = layer.Texture is null ? frame.Textures.SoftDot : frame.Textures.Find(layer.Texture);
        IReadOnlyList<SkyQuad> quads = texture is null ? [] : layer.Quads;
        texture ??= frame.Textures.WhitePixel;
        var origin = new XnaVector2(texture.Width / 2f, texture.Height / 2f);
        frame.Use(BlendStates.For(layer.Blend));
        foreach (SkyQuad quad in quads)
        {
            var scale = new XnaVector2(quad.Size * width / texture.Width, quad.Size * height / texture.Height);
            float rotation = -quad.Rotation * MathF.PI / 180f;
            XnaColor color = RenderColors.Premultiplied(quad.Color);
            float half = quad.Size * MathF.Max(width, height) * 0.7072f;
            float cx = quad.Position.X * width;
            float cy = (1f - quad.Position.Y) * height;
            // A quad that crosses an edge is drawn again on the far side, so the tile repeats without seams.
            for (int ox = -1; ox <= 1; ox++)
            {
                for (int oy = -1; oy <= 1; oy++)
                {
                    float x = cx + ox * width;
                    float y = cy + oy * height;
                    if (x + half < 0f || x - half > width || y + half < 0f || y - half > height)
                    {
                        continue;
                    }

                    frame.Batch.Draw(texture, new XnaVector2(x, y), null, color, rotation, origin, scale, SpriteEffects.None, 0f);
                }
            }
        }

        frame.Flush();
        device.SetRenderTarget(null);
        device.Viewport = viewport;
        return target;
    }

    private sealed class Entry(RenderTarget2D target, int version)
    {
        public RenderTarget2D Target { get; } = target;

        public int Version { get; } = version;

        public bool Used { get; set; }
    }
}
