using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The drawn tile of each sky layer. Thousands of stars are drawn once into a texture and then shown
/// as a few scrolling copies, so a frame costs the same however many quads a layer holds. The tiles of
/// a sky that goes (a scene change) are drawn over by the next sky of the same size instead of being
/// freed and made again, so a scene change does not hold two skies at once.
/// </summary>
internal sealed class SkyTileCache : IDisposable
{
    private const int MinTilePixels = 64;
    private const int MaxTilePixels = 2048;

    private readonly Dictionary<SkyLayerRenderer, Entry> _tiles = [];
    private readonly List<SkyLayerRenderer> _gone = [];
    private readonly List<RenderTarget2D> _spare = [];

    /// <summary>Targets made since the cache was created; a sky drawn again into kept targets adds none.</summary>
    public int TargetsMade { get; private set; }

    /// <summary>
    /// Starts a frame that shows <paramref name="renderers"/>: the tiles of layers no longer among them
    /// become spare, for new layers to draw over.
    /// </summary>
    public void BeginFrame(List<Renderer> renderers)
    {
        foreach (Renderer renderer in renderers)
        {
            if (renderer is SkyLayerRenderer layer && _tiles.TryGetValue(layer, out Entry? entry))
            {
                entry.Shown = true;
            }
        }

        _gone.Clear();
        foreach ((SkyLayerRenderer layer, Entry entry) in _tiles)
        {
            if (!entry.Shown)
            {
                _gone.Add(layer);
            }

            entry.Shown = false;
        }

        foreach (SkyLayerRenderer layer in _gone)
        {
            _spare.Add(_tiles[layer].Target);
            _tiles.Remove(layer);
        }
    }

    /// <summary>Frees the spare tiles that no layer took this frame.</summary>
    public void EndFrame()
    {
        foreach (RenderTarget2D target in _spare)
        {
            target.Dispose();
        }

        _spare.Clear();
    }

    /// <summary>True when <paramref name="layer"/> has an up-to-date tile for a sky of that size.</summary>
    public bool IsReady(SkyLayerRenderer layer, int viewWidth, int viewHeight)
    {
        (int width, int height) = TileSize(layer, viewWidth, viewHeight);
        return _tiles.TryGetValue(layer, out Entry? entry) && entry.Version == layer.Version && entry.Target.Width == width && entry.Target.Height == height;
    }

    /// <summary>
    /// The up-to-date tile of <paramref name="layer"/> for a sky of <paramref name="viewWidth"/> by
    /// <paramref name="viewHeight"/> pixels: square for a repeating layer, the view's own shape for one
    /// stretched over it (so it is shown pixel for pixel). May switch render targets.
    /// </summary>
    public Texture2D GetTile(RenderFrame frame, SkyLayerRenderer layer, int viewWidth, int viewHeight) =>
        GetTile(frame, layer, viewWidth, viewHeight, out _);

    /// <inheritdoc cref="GetTile(RenderFrame, SkyLayerRenderer, int, int)"/>
    /// <param name="coverage">Which parts of the tile hold anything.</param>
    public Texture2D GetTile(RenderFrame frame, SkyLayerRenderer layer, int viewWidth, int viewHeight, out SkyCoverage coverage)
    {
        (int width, int height) = TileSize(layer, viewWidth, viewHeight);
        if (!_tiles.TryGetValue(layer, out Entry? entry) || entry.Version != layer.Version || entry.Target.Width != width || entry.Target.Height != height)
        {
            RenderTarget2D target;
            if (entry is not null && entry.Target.Width == width && entry.Target.Height == height)
            {
                target = entry.Target;
            }
            else
            {
                if (entry is not null)
                {
                    _spare.Add(entry.Target);
                }

                target = TakeSpare(width, height) ?? MakeTarget(frame.Device, width, height);
            }

            SkyCoverage covered = entry?.Coverage is { } kept && kept.Width == width && kept.Height == height ? kept : new SkyCoverage(width, height);
            Render(frame, layer, target, covered);
            entry = new Entry(target, layer.Version, covered);
            _tiles[layer] = entry;
        }

        coverage = entry.Coverage;
        return entry.Target;
    }

    public void Dispose()
    {
        foreach (Entry entry in _tiles.Values)
        {
            entry.Target.Dispose();
        }

        _tiles.Clear();
        EndFrame();
    }

    private static (int Width, int Height) TileSize(SkyLayerRenderer layer, int viewWidth, int viewHeight)
    {
        if (!layer.Repeats)
        {
            return (Math.Clamp(viewWidth, MinTilePixels, MaxTilePixels), Math.Clamp(viewHeight, MinTilePixels, MaxTilePixels));
        }

        int side = Math.Clamp((int)MathF.Round(layer.TileScale * viewHeight), MinTilePixels, MaxTilePixels);
        return (side, side);
    }

    private RenderTarget2D? TakeSpare(int width, int height)
    {
        for (int i = 0; i < _spare.Count; i++)
        {
            RenderTarget2D target = _spare[i];
            if (target.Width == width && target.Height == height)
            {
                _spare.RemoveAt(i);
                return target;
            }
        }

        return null;
    }

    private RenderTarget2D MakeTarget(GraphicsDevice device, int width, int height)
    {
        TargetsMade++;
        return new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
    }

    private static void Render(RenderFrame frame, SkyLayerRenderer layer, RenderTarget2D target, SkyCoverage coverage)
    {
        GraphicsDevice device = frame.Device;
        Viewport viewport = device.Viewport;
        frame.Flush();

        int width = target.Width;
        int height = target.Height;
        device.SetRenderTarget(target);
        device.Clear(XnaColor.Transparent);
        coverage.Clear();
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
                    coverage.MarkQuad(x, y, quad.Size * width, quad.Size * height, rotation);
                }
            }
        }

        frame.Flush();
        device.SetRenderTarget(null);
        device.Viewport = viewport;
    }

    private sealed class Entry(RenderTarget2D target, int version, SkyCoverage coverage)
    {
        public RenderTarget2D Target { get; } = target;

        public int Version { get; } = version;

        public SkyCoverage Coverage { get; } = coverage;

        public bool Shown { get; set; }
    }
}
