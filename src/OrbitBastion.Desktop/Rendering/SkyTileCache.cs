using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The drawn tile of each sky layer. Thousands of stars are drawn once into a texture and then shown
/// as a few scrolling copies, so a frame costs the same however many quads a layer holds. The tiles of
/// a sky that goes (a scene change) are drawn over by the next sky of the same size instead of being
/// freed and made again, so a scene change does not hold two skies at once. A layer of light in shades of
/// grey (white stars and clouds, added to the sky under them) keeps its tile in one channel, a quarter of
/// the memory: it is drawn in colour first, and kept in colour wherever one pixel has a hue. A drawn tile is
/// read back once to learn which of its parts hold light (<see cref="SkyTileLight"/>). Tiles are copied out
/// of the target they are drawn in: the software GL waits for everything drawn so far whenever a frame
/// samples a texture that once was a render target (it keeps finished targets among those still being
/// drawn), so a sky kept in targets stalled every frame at each layer.
/// </summary>
internal sealed class SkyTileCache : IDisposable
{
    private const int MinTilePixels = 64;
    private const int MaxTilePixels = 2048;

    private readonly Dictionary<SkyLayerRenderer, Entry> _tiles = [];
    private readonly List<SkyLayerRenderer> _gone = [];
    private const int RowsPerRead = 32;
    private const double MaxLitShareInPieces = 0.9;

    private readonly List<Texture2D> _spare = [];
    private FramebufferRows? _readback;
    private RenderTarget2D? _scratch;
    private byte[] _colourRows = [];
    private byte[] _greyRows = [];

    /// <summary>
    /// Tiles made since the cache was created; a sky drawn again into kept tiles adds none. (The colour
    /// target a grey tile is first drawn in is freed at once and not counted.)
    /// </summary>
    public int TargetsMade { get; private set; }

    /// <summary>What the tiles of the shown layers take on the GPU, in bytes.</summary>
    public long TileBytes => _tiles.Values.Sum(e => e.Tile.Texture.Width * (long)e.Tile.Texture.Height * (e.Tile.Texture.Format == SurfaceFormat.Alpha8 ? 1 : 4));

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
            _spare.Add(_tiles[layer].Tile.Texture);
            _tiles.Remove(layer);
        }
    }

    /// <summary>Frees the spare tiles that no layer took this frame, and the colour target grey tiles were drawn in.</summary>
    public void EndFrame()
    {
        _scratch?.Dispose();
        _scratch = null;
        foreach (Texture2D tile in _spare)
        {
            tile.Dispose();
        }

        _spare.Clear();
    }

    /// <summary>True when <paramref name="layer"/> has an up-to-date tile for a sky of that size.</summary>
    public bool IsReady(SkyLayerRenderer layer, int viewWidth, int viewHeight)
    {
        (int width, int height) = TileSize(layer, viewWidth, viewHeight);
        return _tiles.TryGetValue(layer, out Entry? entry) && entry.Version == layer.Version && entry.Tile.Texture.Width == width && entry.Tile.Texture.Height == height;
    }

    /// <summary>
    /// The up-to-date tile of <paramref name="layer"/> for a sky of <paramref name="viewWidth"/> by
    /// <paramref name="viewHeight"/> pixels: square for a repeating layer, the view's own shape for one
    /// stretched over it (so it is shown pixel for pixel). May switch render targets.
    /// </summary>
    public SkyTile GetTile(RenderFrame frame, SkyLayerRenderer layer, int viewWidth, int viewHeight)
    {
        (int width, int height) = TileSize(layer, viewWidth, viewHeight);
        if (!_tiles.TryGetValue(layer, out Entry? entry) || entry.Version != layer.Version || entry.Tile.Texture.Width != width || entry.Tile.Texture.Height != height)
        {
            if (entry is not null)
            {
                // The layer's own last tile is the first one it may draw over.
                _spare.Add(entry.Tile.Texture);
            }

            (Texture2D? tile, SkyTileLight? light) = IsGreyLight(layer) ? DrawGrey(frame, layer, width, height) : (null, null);
            if (tile is null)
            {
                (tile, light) = DrawColour(frame, layer, width, height);
            }

            // A tile lit nearly all over is drawn whole: its pieces would cost more than the little they leave out.
            entry = new Entry(new SkyTile(tile, light?.LitShare < MaxLitShareInPieces ? light : null), layer.Version);
            _tiles[layer] = entry;
        }

        return entry.Tile;
    }

    public void Dispose()
    {
        foreach (Entry entry in _tiles.Values)
        {
            entry.Tile.Texture.Dispose();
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

    private T? TakeSpare<T>(int width, int height, SurfaceFormat format)
        where T : Texture2D
    {
        for (int i = 0; i < _spare.Count; i++)
        {
            // Exactly the type asked for: a render target must not stand in for a plain tile.
            if (_spare[i] is T tile && tile.GetType() == typeof(T) && tile.Width == width && tile.Height == height && tile.Format == format)
            {
                _spare.RemoveAt(i);
                return tile;
            }
        }

        return null;
    }

    // Light added to the sky whose every quad is white or grey: its tile may keep one channel.
    private static bool IsGreyLight(SkyLayerRenderer layer)
    {
        if (layer.Blend != BlendMode.Additive)
        {
            return false;
        }

        foreach (SkyQuad quad in layer.Quads)
        {
            if (quad.Color.R != quad.Color.G || quad.Color.G != quad.Color.B)
            {
                return false;
            }
        }

        return true;
    }

    // Draws a grey layer in the frame's one colour target and keeps it in one channel; null when a pixel
    // has a hue after all (from its texture). The grey layers of a sky share that target, so making a sky
    // holds one colour copy at a time.
    private (Texture2D? Grey, SkyTileLight? Light) DrawGrey(RenderFrame frame, SkyLayerRenderer layer, int width, int height) =>
        Render(frame, layer, Scratch(frame, width, height), width, height, TileCopy.Grey);

    // Draws a layer in the same colour target and copies it into a plain colour tile. Where GL cannot
    // read back, the layer keeps a target of its own as its tile.
    private (Texture2D Tile, SkyTileLight? Light) DrawColour(RenderFrame frame, SkyLayerRenderer layer, int width, int height)
    {
        _readback ??= new FramebufferRows();
        if (_readback.IsAvailable)
        {
            (Texture2D? copy, SkyTileLight? light) = Render(frame, layer, Scratch(frame, width, height), width, height, TileCopy.Colour);
            return (copy!, light);
        }

        RenderTarget2D? spare = TakeSpare<RenderTarget2D>(width, height, SurfaceFormat.Color);
        RenderTarget2D target = spare ?? new RenderTarget2D(frame.Device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        Render(frame, layer, target, width, height, TileCopy.None);
        if (spare is null)
        {
            TargetsMade++;
        }

        return (target, null);
    }

    // The frame's colour target that tiles are drawn in, at least width by height pixels.
    private RenderTarget2D Scratch(RenderFrame frame, int width, int height)
    {
        if (_scratch is null || _scratch.Width < width || _scratch.Height < height)
        {
            int scratchWidth = Math.Max(width, _scratch?.Width ?? 0);
            int scratchHeight = Math.Max(height, _scratch?.Height ?? 0);
            _scratch?.Dispose();
            _scratch = new RenderTarget2D(frame.Device, scratchWidth, scratchHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }

        return _scratch;
    }

    // Draws the layer's tile of width by height pixels into the top left of target and reads it back for its
    // light and the copy asked for (a grey copy only when it has no hue).
    private (Texture2D? Copy, SkyTileLight? Light) Render(RenderFrame frame, SkyLayerRenderer layer, RenderTarget2D target, int width, int height, TileCopy copy)
    {
        GraphicsDevice device = frame.Device;
        Viewport viewport = device.Viewport;
        frame.Flush();

        device.SetRenderTarget(target);
        device.Clear(XnaColor.Transparent);
        device.Viewport = new Viewport(0, 0, width, height);
        // A layer whose texture is missing leaves its tile empty rather than filling it with boxes.
        // Its picture is needed only while the tile is drawn.
        Texture2D? texture = layer.Texture is null ? frame.Textures.SoftDot : frame.Textures.Borrow(layer.Texture);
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
        // Only light added to the sky may lose its opacity: the colour it adds is all that is drawn of it.
        (Texture2D? Copy, SkyTileLight? Light) read = ReadBack(device, width, height, layer.Repeats, copy);
        device.SetRenderTarget(null);
        device.Viewport = viewport;
        return read;
    }

    // Reads the top left width by height pixels of the bound target: which cells hold light, and the copy
    // asked for: the pixels in one channel when every one is a shade of grey (else no copy), or in colour.
    // Without a way to read back, neither is known.
    private (Texture2D? Copy, SkyTileLight? Light) ReadBack(GraphicsDevice device, int width, int height, bool wraps, TileCopy copy)
    {
        bool keepGrey = copy == TileCopy.Grey;
        _readback ??= new FramebufferRows();
        if (!_readback.IsAvailable)
        {
            return (null, null);
        }

        if (_colourRows.Length < width * RowsPerRead * 4)
        {
            _colourRows = new byte[width * RowsPerRead * 4];
            _greyRows = new byte[width * RowsPerRead];
        }

        var light = new SkyTileLight(width, height, wraps);
        Texture2D? grey = keepGrey ? TakeSpare<Texture2D>(width, height, SurfaceFormat.Alpha8) : null;
        bool made = keepGrey && grey is null;
        if (made)
        {
            grey = new Texture2D(device, width, height, false, SurfaceFormat.Alpha8);
        }

        Texture2D? colour = copy == TileCopy.Colour ? TakeSpare<Texture2D>(width, height, SurfaceFormat.Color) : null;
        if (copy == TileCopy.Colour && colour is null)
        {
            colour = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            made = true;
        }

        for (int first = 0; first < height; first += RowsPerRead)
        {
            int rows = Math.Min(RowsPerRead, height - first);
            _readback.Read(first, rows, width, _colourRows);
            light.MarkRows(first, rows, _colourRows.AsSpan(0, width * rows * 4));
            colour?.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, first, width, rows), _colourRows, 0, width * rows * 4);
            if (grey is not null && !CopyGrey(grey, first, rows, width))
            {
                // A hue: the colour target stays; a grey tile taken for it goes back.
                if (made)
                {
                    grey.Dispose();
                }
                else
                {
                    _spare.Add(grey);
                }

                return (null, null);
            }
        }

        if (made)
        {
            TargetsMade++;
        }

        return (grey ?? colour, light);
    }

    // Copies the rows just read into the grey tile; false at the first pixel with a hue.
    private bool CopyGrey(Texture2D grey, int first, int rows, int width)
    {
        for (int i = 0, n = width * rows; i < n; i++)
        {
            byte r = _colourRows[i * 4];
            if (_colourRows[i * 4 + 1] != r || _colourRows[i * 4 + 2] != r)
            {
                return false;
            }

            _greyRows[i] = r;
        }

        grey.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, first, width, rows), _greyRows, 0, width * rows);
        return true;
    }

    private enum TileCopy
    {
        None,
        Grey,
        Colour,
    }

    private sealed class Entry(SkyTile tile, int version)
    {
        public SkyTile Tile { get; } = tile;

        public int Version { get; } = version;

        public bool Shown { get; set; }
    }
}

/// <summary>A layer's drawn tile, and which of its cells hold light when that is known.</summary>
internal readonly record struct SkyTile(Texture2D Texture, SkyTileLight? Light);
