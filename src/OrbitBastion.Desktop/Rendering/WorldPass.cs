using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.Scenes;
using EngineColor = OrbitBastion.Engine.Mathematics.Color;
using NumVector2 = System.Numerics.Vector2;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Draws the play plane through the main camera: its clear colour, then every shown renderer in draw
/// order (sky layers, sprites, lines, trails, particles, texts).
/// </summary>
public sealed class WorldPass : IRenderPass, IDisposable
{
    public const string PassName = "World";

    /// <summary>
    /// The tallest sky drawn at the window's own size. A taller window gets the sky drawn at this height
    /// and scaled up, so the sky costs the same on any screen; the sky is soft enough not to show it.
    /// </summary>
    public const int SkyHeightCap = 1080;

    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];
    private readonly SkyTileCache _skyTiles = new();
    private readonly RenderTextureTargets _renderTextures = new();
    private readonly Action<SkyLayerRenderer> _drawSkyLayer;
    private SpriteBatchSink? _sink;
    private RenderFrame? _skyFrame;
    private int _skyWidth;
    private int _skyHeight;

    public WorldPass()
    {
        _drawSkyLayer = layer => DrawSky(_skyFrame!, layer, _skyWidth, _skyHeight, _skyFrame!.Area.Width, _skyFrame.Area.Height);
    }
    private RenderTarget2D? _sky;
    private int _skyTargetsMade;

    public string Name => PassName;

    /// <summary>
    /// True: a sky layer whose tile is known to be dark in parts is drawn only over its lit parts (the
    /// picture stays the same: dark parts add nothing); false: every layer is drawn whole.
    /// </summary>
    public bool SkyInPieces { get; init; } = true;

    /// <summary>Sky render targets made so far (tiles and the scaled sky); a kept sky makes none.</summary>
    internal int SkyTargetsMade => _skyTiles.TargetsMade + _skyTargetsMade;

    /// <summary>Sky layers the last drawn frame drew over their lit parts only.</summary>
    internal int SkyLayersInPieces { get; private set; }

    /// <summary>The pieces those layers were drawn in, the last drawn frame.</summary>
    internal int SkyPieces { get; private set; }

    /// <summary>What the sky's tiles and its scaled picture take on the GPU, in bytes.</summary>
    internal long SkyTileBytes => _skyTiles.TileBytes + (_sky is null ? 0L : _sky.Width * (long)_sky.Height * 4);

    public void Draw(RenderFrame frame)
    {
        Camera? camera = Camera.FindMain(frame.Engine);
        NumVector2 view = frame.Area.Size;

        frame.Engine.Rendering.CollectInDrawOrder(_renderers);
        // Pictures of off-screen cameras feed the screens, so they are drawn even behind a covering one.
        _renderTextures.Render(frame, this);
        _skyTiles.BeginFrame(_renderers);
        (int skyWidth, int skyHeight) = SkySize(frame.Area.Width, frame.Area.Height);

        if (frame.WorldCovered)
        {
            // A screen hides the world: nothing is drawn, but the sky's tiles are made ahead, one a frame
            // from the second frame on, so the first frame comes quickly and the world shows at once.
            if (frame.Number > 1)
            {
                PrepareOneTile(frame, skyWidth, skyHeight);
            }

            _skyTiles.EndFrame();
            return;
        }

        SkyLayersInPieces = 0;
        SkyPieces = 0;
        // Tiles are drawn into their own targets first, so that nothing drawn on the screen is lost.
        foreach (Renderer renderer in _renderers)
        {
            if (renderer is SkyLayerRenderer layer)
            {
                _skyTiles.GetTile(frame, layer, skyWidth, skyHeight);
            }
        }

        XnaColor background = RenderColors.Opaque(camera?.BackgroundColor ?? EngineColor.Black);
        int first = 0;
        if (skyHeight < frame.Area.Height)
        {
            first = DrawScaledSky(frame, camera, background, skyWidth, skyHeight);
        }
        else
        {
            PresentationParameters screen = frame.Device.PresentationParameters;
            bool wholeScreen = frame.Area.X == 0 && frame.Area.Y == 0 && frame.Area.Width == screen.BackBufferWidth && frame.Area.Height == screen.BackBufferHeight;
            FillBackground(frame, background, frame.Area.Width, frame.Area.Height, wholeScreen);
        }

        DrawRenderers(frame, camera, view, includeSky: true, first, skyWidth, skyHeight);
        frame.Flush();
        _skyTiles.EndFrame();
    }

    /// <summary>
    /// True when drawing the world now draws only into the bound target: every sky tile is made, the sky
    /// is drawn at the view's own size and no off-screen camera has a picture to make.
    /// </summary>
    internal bool DrawsOnlyIntoBoundTarget(RenderFrame frame)
    {
        (int skyWidth, int skyHeight) = SkySize(frame.Area.Width, frame.Area.Height);
        if (skyHeight < frame.Area.Height)
        {
            return false;
        }

        frame.Engine.Rendering.CollectTextureCameras(_cameras);
        if (_cameras.Count > 0)
        {
            return false;
        }

        frame.Engine.Rendering.CollectInDrawOrder(_renderers);
        foreach (Renderer renderer in _renderers)
        {
            if (renderer is SkyLayerRenderer layer && !_skyTiles.IsReady(layer, skyWidth, skyHeight))
            {
                return false;
            }
        }

        return true;
    }

    public void Dispose()
    {
        _skyTiles.Dispose();
        _renderTextures.Dispose();
        _sky?.Dispose();
    }

    /// <summary>
    /// Draws what <paramref name="camera"/> sees into the current target of <paramref name="view"/> pixels,
    /// without the sky: the pictures of off-screen cameras (the sky belongs to the screen). Uses the
    /// renderers this frame collected.
    /// </summary>
    internal void DrawOffscreen(RenderFrame frame, Camera camera, NumVector2 view)
    {
        DrawRenderers(frame, camera, view, includeSky: false, 0, (int)view.X, (int)view.Y);
        frame.Flush();
    }

    /// <summary>The size the sky is drawn at for a view of <paramref name="width"/> by <paramref name="height"/>: the view's own, or its shape at <see cref="SkyHeightCap"/>.</summary>
    internal static (int Width, int Height) SkySize(int width, int height)
    {
        if (height <= SkyHeightCap)
        {
            return (width, height);
        }

        return (Math.Max(1, (int)MathF.Round(width * (float)SkyHeightCap / height)), SkyHeightCap);
    }

    private void PrepareOneTile(RenderFrame frame, int skyWidth, int skyHeight)
    {
        foreach (Renderer renderer in _renderers)
        {
            if (renderer is SkyLayerRenderer layer && !_skyTiles.IsReady(layer, skyWidth, skyHeight))
            {
                _skyTiles.GetTile(frame, layer, skyWidth, skyHeight);
                return;
            }
        }
    }

    // The sky behind everything (the leading sky layers) is drawn at the capped size into a target of
    // its own and then stretched over the view in one draw. Returns the first renderer still to draw.
    private int DrawScaledSky(RenderFrame frame, Camera? camera, XnaColor background, int skyWidth, int skyHeight)
    {
        int first = 0;
        while (first < _renderers.Count && _renderers[first] is SkyLayerRenderer)
        {
            first++;
        }

        if (_sky is null || _sky.Width != skyWidth || _sky.Height != skyHeight)
        {
            _sky?.Dispose();
            _sky = new RenderTarget2D(frame.Device, skyWidth, skyHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            _skyTargetsMade++;
        }

        GraphicsDevice device = frame.Device;
        Viewport viewport = device.Viewport;
        frame.Flush();
        device.SetRenderTarget(_sky);
        FillBackground(frame, background, skyWidth, skyHeight, wholeTarget: true);
        for (int i = 0; i < first; i++)
        {
            if (camera is null || camera.Sees(_renderers[i].Layer))
            {
                DrawSky(frame, (SkyLayerRenderer)_renderers[i], skyWidth, skyHeight, skyWidth, skyHeight);
            }
        }

        frame.Flush();
        device.SetRenderTarget(null);
        device.Viewport = viewport;

        frame.Use(BlendState.Opaque);
        frame.Batch.Draw(_sky, new Rectangle(0, 0, frame.Area.Width, frame.Area.Height), XnaColor.White);
        return first;
    }

    // A clear sets every pixel to the colour the opaque fill would give it, without shading one; it takes
    // the whole target, so a play area with bars beside it is filled by a quad. Only the colour is cleared:
    // the depth holds a screen's opaque box, which paints over whatever the clear leaves under it.
    private static void FillBackground(RenderFrame frame, XnaColor background, int width, int height, bool wholeTarget)
    {
        if (wholeTarget)
        {
            frame.Flush();
            frame.Device.Clear(ClearOptions.Target, background, 1f, 0);
            return;
        }

        frame.Use(BlendState.Opaque);
        frame.Batch.Draw(frame.Textures.WhitePixel, new Rectangle(0, 0, width, height), background);
    }

    private void DrawRenderers(RenderFrame frame, Camera? camera, NumVector2 view, bool includeSky, int first, int skyWidth, int skyHeight)
    {
        _sink ??= new SpriteBatchSink(frame);
        _skyFrame = frame;
        _skyWidth = skyWidth;
        _skyHeight = skyHeight;
        WorldSubmitter.Submit(_renderers, first, camera, view, _sink, includeSky ? _drawSkyLayer : null);
        _skyFrame = null;
    }

    // Draws a layer's tile (made for a sky of skyWidth by skyHeight) over a target of width by height pixels.
    private void DrawSky(RenderFrame frame, SkyLayerRenderer layer, int skyWidth, int skyHeight, int width, int height)
    {
        SkyTile tile = _skyTiles.GetTile(frame, layer, skyWidth, skyHeight);
        Texture2D texture = tile.Texture;
        XnaColor tint = RenderColors.Premultiplied(layer.Tint);
        if (!layer.Repeats)
        {
            frame.Use(BlendStates.For(layer.Blend), SamplerState.LinearClamp);
            if (SkyInPieces && tile.Light is { } shade)
            {
                SkyLayersInPieces++;
                DrawLit(frame.Batch, texture, shade, tint, 0f, 0f, texture.Width, texture.Height, width, height, new XnaVector2(width / (float)texture.Width, height / (float)texture.Height));
            }
            else
            {
                frame.Batch.Draw(texture, new Rectangle(0, 0, width, height), tint);
            }

            return;
        }

        float tilePixels = layer.TileScale * height;
        float texelsPerPixel = texture.Width / tilePixels;
        float offsetX = Fraction(layer.Scroll.X) * tilePixels;
        float offsetY = Fraction(-layer.Scroll.Y) * tilePixels;
        // The wrapping sampler repeats the tile, the offset scrolls it smoothly.
        var source = new Rectangle(0, 0, (int)MathF.Ceiling((width + tilePixels) * texelsPerPixel), (int)MathF.Ceiling((height + tilePixels) * texelsPerPixel));
        frame.Use(BlendStates.For(layer.Blend), SamplerState.LinearWrap);
        float scale = 1f / texelsPerPixel;
        if (SkyInPieces && tile.Light is { } light)
        {
            SkyLayersInPieces++;
            DrawLit(frame.Batch, texture, light, tint, offsetX - tilePixels, offsetY - tilePixels, source.Width, source.Height, width, height, new XnaVector2(scale));
        }
        else
        {
            // One draw covers the view.
            frame.Batch.Draw(texture, new XnaVector2(offsetX - tilePixels, offsetY - tilePixels), source, tint, 0f, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
        }
    }

    // Draws only the lit parts of a tile laid from (left, top) in view pixels at scale, over columns by rows
    // texels (past the tile's edge for a repeating one), clipped to the view: a strip a cell high for each
    // row of cells in view, in runs of lit cells. Each strip starts where the batch ends the one above, so
    // neighbouring strips share their edge exactly and no pixel is drawn twice or left out.
    private void DrawLit(SpriteBatch batch, Texture2D texture, SkyTileLight light, XnaColor tint, float left, float top, int columns, int rows, int width, int height, XnaVector2 scale)
    {
        int texelY = FirstCellInView(top, scale.Y, light.Height);
        float y = top + texelY * scale.Y;
        while (texelY < rows && y < height)
        {
            int within = texelY % light.Height;
            int cellRow = within / SkyTileLight.CellTexels;
            int rowTexels = Math.Min(Math.Min(SkyTileLight.CellTexels * (cellRow + 1), light.Height) - within, rows - texelY);
            DrawStrip(batch, texture, light, tint, left, y, texelY, cellRow, rowTexels, columns, width, scale);
            y += rowTexels * scale.Y;
            texelY += rowTexels;
        }
    }

    // A run starts at the first lit texel of its first cell and ends after the last lit texel of its last.
    private void DrawStrip(SpriteBatch batch, Texture2D texture, SkyTileLight light, XnaColor tint, float left, float y, int texelY, int cellRow, int rowTexels, int columns, int width, XnaVector2 scale)
    {
        int runStart = -1;
        int runEnd = 0;
        int texelX = FirstCellInView(left, scale.X, light.Width);
        while (texelX < columns && left + texelX * scale.X < width)
        {
            int within = texelX % light.Width;
            int cellColumn = within / SkyTileLight.CellTexels;
            if (light.IsLit(cellColumn, cellRow))
            {
                // The walk goes from cell start to cell start.
                if (runStart < 0)
                {
                    runStart = texelX + light.LitFrom(cellColumn, cellRow);
                }

                runEnd = texelX + light.LitTo(cellColumn, cellRow) + 1;
            }
            else if (runStart >= 0)
            {
                DrawRun(batch, texture, tint, left, y, runStart, runEnd, texelY, rowTexels, scale);
                runStart = -1;
            }

            texelX += Math.Min(Math.Min(SkyTileLight.CellTexels * (cellColumn + 1), light.Width) - within, columns - texelX);
        }

        if (runStart >= 0)
        {
            DrawRun(batch, texture, tint, left, y, runStart, Math.Min(runEnd, columns), texelY, rowTexels, scale);
        }
    }

    // The first texel of the cell that holds the view's first pixel, for a tile laid from start at scale.
    private static int FirstCellInView(float start, float scale, int tileTexels)
    {
        int texel = Math.Max(0, (int)MathF.Floor(-start / scale) - 1);
        return texel - texel % tileTexels % SkyTileLight.CellTexels;
    }

    private void DrawRun(SpriteBatch batch, Texture2D texture, XnaColor tint, float left, float y, int fromTexel, int toTexel, int texelY, int rowTexels, XnaVector2 scale)
    {
        SkyPieces++;
        var source = new Rectangle(fromTexel, texelY, toTexel - fromTexel, rowTexels);
        batch.Draw(texture, new XnaVector2(left + fromTexel * scale.X, y), source, tint, 0f, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
    }

    private static float Fraction(float value) => value - MathF.Floor(value);
}
