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
    private readonly SkyTileCache _skyTiles = new();
    private readonly RenderTextureTargets _renderTextures = new();
    private RenderTarget2D? _sky;
    private int _skyTargetsMade;

    public string Name => PassName;

    /// <summary>Sky render targets made so far (tiles and the scaled sky); a kept sky makes none.</summary>
    internal int SkyTargetsMade => _skyTiles.TargetsMade + _skyTargetsMade;

    public void Draw(RenderFrame frame)
    {
        Camera? camera = Camera.FindMain(frame.Engine);
        NumVector2 view = frame.Area.Size;
        float ppu = camera?.PixelsPerUnit(view) ?? 1f;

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
            frame.Use(BlendState.Opaque);
            frame.Batch.Draw(frame.Textures.WhitePixel, new Rectangle(0, 0, frame.Area.Width, frame.Area.Height), background);
        }

        DrawRenderers(frame, camera, view, ppu, includeSky: true, first, skyWidth, skyHeight);
        frame.Flush();
        _skyTiles.EndFrame();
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
        DrawRenderers(frame, camera, view, camera.PixelsPerUnit(view), includeSky: false, 0, (int)view.X, (int)view.Y);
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
        frame.Use(BlendState.Opaque);
        frame.Batch.Draw(frame.Textures.WhitePixel, new Rectangle(0, 0, skyWidth, skyHeight), background);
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

    private void DrawRenderers(RenderFrame frame, Camera? camera, NumVector2 view, float ppu, bool includeSky, int first, int skyWidth, int skyHeight)
    {
        for (int i = first; i < _renderers.Count; i++)
        {
            Renderer renderer = _renderers[i];
            if (camera is not null && !camera.Sees(renderer.Layer))
            {
                continue;
            }

            switch (renderer)
            {
                case SkyLayerRenderer layer when includeSky:
                    DrawSky(frame, layer, skyWidth, skyHeight, frame.Area.Width, frame.Area.Height);
                    break;
                case SpriteRenderer sprite when camera is not null:
                    DrawSprite(frame, camera, view, ppu, sprite);
                    break;
                case LineRenderer line when camera is not null:
                    DrawLine(frame, camera, view, ppu, line);
                    break;
                case TrailRenderer trail when camera is not null:
                    DrawTrail(frame, camera, view, ppu, trail);
                    break;
                case ParticleSystem particles when camera is not null:
                    DrawParticles(frame, camera, view, ppu, particles);
                    break;
                case WorldText text when camera is not null:
                    DrawText(frame, camera, view, ppu, text);
                    break;
            }
        }
    }

    // Draws a layer's tile (made for a sky of skyWidth by skyHeight) over a target of width by height pixels.
    private void DrawSky(RenderFrame frame, SkyLayerRenderer layer, int skyWidth, int skyHeight, int width, int height)
    {
        Texture2D tile = _skyTiles.GetTile(frame, layer, skyWidth, skyHeight);
        XnaColor tint = RenderColors.Premultiplied(layer.Tint);
        if (!layer.Repeats)
        {
            frame.Use(BlendStates.For(layer.Blend), SamplerState.LinearClamp);
            frame.Batch.Draw(tile, new Rectangle(0, 0, width, height), tint);
            return;
        }

        float tilePixels = layer.TileScale * height;
        float texelsPerPixel = tile.Width / tilePixels;
        float offsetX = Fraction(layer.Scroll.X) * tilePixels;
        float offsetY = Fraction(-layer.Scroll.Y) * tilePixels;
        // One draw covers the view: the wrapping sampler repeats the tile, the offset scrolls it smoothly.
        var source = new Rectangle(0, 0, (int)MathF.Ceiling((width + tilePixels) * texelsPerPixel), (int)MathF.Ceiling((height + tilePixels) * texelsPerPixel));
        frame.Use(BlendStates.For(layer.Blend), SamplerState.LinearWrap);
        frame.Batch.Draw(tile, new XnaVector2(offsetX - tilePixels, offsetY - tilePixels), source, tint, 0f, XnaVector2.Zero, 1f / texelsPerPixel, SpriteEffects.None, 0f);
    }

    private static void DrawSprite(RenderFrame frame, Camera camera, NumVector2 view, float ppu, SpriteRenderer sprite)
    {
        // A sprite whose texture is missing is left out rather than drawn as a blank box.
        Texture2D? texture = sprite.Sprite is null ? frame.Textures.WhitePixel : frame.Textures.Find(sprite.Sprite);
        if (texture is null)
        {
            return;
        }

        Transform transform = sprite.Transform;
        NumVector2 size = sprite.Size * transform.LossyScale * ppu;
        var scale = new XnaVector2(size.X / texture.Width, size.Y / texture.Height);
        SpriteEffects effects = (sprite.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (sprite.FlipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        frame.Use(BlendStates.For(sprite.Blend));
        frame.Batch.Draw(texture, ToScreen(camera, view, transform.Position2D), null, RenderColors.Premultiplied(sprite.Color), ScreenRotation(transform.Rotation), new XnaVector2(texture.Width / 2f, texture.Height / 2f), scale, effects, 0f);
    }

    private static void DrawLine(RenderFrame frame, Camera camera, NumVector2 view, float ppu, LineRenderer line)
    {
        int count = line.Points.Count;
        if (count < 2)
        {
            return;
        }

        frame.Use(BlendStates.For(line.Blend));
        int segments = line.Loop ? count : count - 1;
        for (int i = 0; i < segments; i++)
        {
            float t = segments == 1 ? 0.5f : i / (float)(segments - 1);
            NumVector2 from = line.GetWorldPoint(i);
            NumVector2 to = line.GetWorldPoint((i + 1) % count);
            float width = (line.StartWidth + (line.EndWidth - line.StartWidth) * t) * ppu;
            DrawSegment(frame, camera, view, from, to, width, EngineColor.Lerp(line.StartColor, line.EndColor, t));
        }
    }

    private static void DrawTrail(RenderFrame frame, Camera camera, NumVector2 view, float ppu, TrailRenderer trail)
    {
        int count = trail.PointCount;
        if (count < 2)
        {
            return;
        }

        frame.Use(BlendStates.For(trail.Blend));
        NumVector2 newer = trail.GetPoint(0, out float newerAge);
        for (int i = 1; i < count; i++)
        {
            NumVector2 older = trail.GetPoint(i, out float olderAge);
            float age = (newerAge + olderAge) * 0.5f;
            float width = (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * age) * ppu;
            DrawSegment(frame, camera, view, newer, older, width, EngineColor.Lerp(trail.StartColor, trail.EndColor, age));
            newer = older;
            newerAge = olderAge;
        }
    }

    private static void DrawParticles(RenderFrame frame, Camera camera, NumVector2 view, float ppu, ParticleSystem system)
    {
        if (system.ParticleCount == 0)
        {
            return;
        }

        Texture2D? texture = system.Texture is null ? frame.Textures.SoftDot : frame.Textures.Find(system.Texture);
        if (texture is null)
        {
            return;
        }

        var origin = new XnaVector2(texture.Width / 2f, texture.Height / 2f);
        float scaleFactor = system.SimulationSpace == SimulationSpace.Local ? MathF.Abs(system.Transform.LossyScale.Y) : 1f;
        frame.Use(BlendStates.For(system.Blend));
        foreach (ref readonly Particle particle in system.Particles)
        {
            float pixels = system.CurrentSize(particle) * scaleFactor * ppu;
            frame.Batch.Draw(texture, ToScreen(camera, view, system.WorldPosition(particle)), null, RenderColors.Premultiplied(system.CurrentColor(particle)), 0f, origin, pixels / texture.Width, SpriteEffects.None, 0f);
        }
    }

    private static void DrawText(RenderFrame frame, Camera camera, NumVector2 view, float ppu, WorldText text)
    {
        if (text.Text.Length == 0 || !frame.Fonts.HasFont)
        {
            return;
        }

        frame.Fonts.Prepare(text.Text);
        var font = frame.Fonts.Get(text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * ppu);
        XnaVector2 size = font.MeasureString(text.Text);
        float x = text.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => size.X,
            _ => size.X / 2f,
        };
        frame.Use(BlendState.AlphaBlend);
        font.DrawText(frame.Batch, text.Text, ToScreen(camera, view, text.Transform.Position2D), RenderColors.Premultiplied(text.Color), rotation: ScreenRotation(text.Transform.Rotation), origin: new XnaVector2(x, size.Y / 2f));
    }

    private static void DrawSegment(RenderFrame frame, Camera camera, NumVector2 view, NumVector2 fromWorld, NumVector2 toWorld, float widthPixels, EngineColor color)
    {
        XnaVector2 from = ToScreen(camera, view, fromWorld);
        XnaVector2 to = ToScreen(camera, view, toWorld);
        XnaVector2 along = to - from;
        float length = along.Length();
        if (length < 1e-3f)
        {
            return;
        }

        frame.Batch.Draw(frame.Textures.WhitePixel, from, null, RenderColors.Premultiplied(color), MathF.Atan2(along.Y, along.X), new XnaVector2(0f, 0.5f), new XnaVector2(length, MathF.Max(widthPixels, 1f)), SpriteEffects.None, 0f);
    }

    private static XnaVector2 ToScreen(Camera camera, NumVector2 view, NumVector2 world)
    {
        NumVector2 screen = camera.WorldToScreen(world, view);
        return new XnaVector2(screen.X, screen.Y);
    }

    // The world turns counter-clockwise with y up; the screen's y points down.
    private static float ScreenRotation(float degrees) => -degrees * MathF.PI / 180f;

    private static float Fraction(float value) => value - MathF.Floor(value);
}
