using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Engine.Rendering;
using OrbitBastion.Engine.UI;
using NumVector2 = System.Numerics.Vector2;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// The GPU side of the cameras that draw into textures: one render target per texture path, redrawn every
/// frame before the screen, and handed to the texture cache so that the UI shows it by that path. A target
/// whose camera is gone is freed, and its path then shows nothing.
/// </summary>
internal sealed class RenderTextureTargets : IDisposable
{
    private readonly List<Camera> _cameras = [];
    private readonly Dictionary<string, RenderTarget2D> _targets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _drawn = new(StringComparer.Ordinal);
    private readonly List<string> _unused = [];
    private readonly ShownPictures _shown = new();
    private readonly List<UiDrawList> _screens = [];

    public void Render(RenderFrame frame, WorldPass world)
    {
        frame.Engine.Rendering.CollectTextureCameras(_cameras);
        if (_cameras.Count == 0 && _targets.Count == 0)
        {
            return;
        }

        GraphicsDevice device = frame.Device;
        Viewport screen = device.Viewport;
        frame.Flush();
        _drawn.Clear();
        _screens.Clear();
        foreach (UIDocument document in frame.Engine.UI.Documents)
        {
            _screens.Add(document.Panel.DrawList);
        }

        _shown.Update(_screens);
        foreach (Camera camera in _cameras)
        {
            RenderTexture texture = camera.TargetTexture!;
            // Two cameras on one texture would each wipe the other's picture: the first one draws it.
            if (!_drawn.Add(texture.Path))
            {
                continue;
            }

            // A closed dialog's generator goes on in the scene; its picture waits, as it was, until shown again.
            if (!_shown.Contains(texture.Path) && _targets.ContainsKey(texture.Path))
            {
                continue;
            }

            RenderTarget2D target = TargetFor(frame, texture);
            device.SetRenderTarget(target);
            // The UI blends premultiplied colours, so a see-through clear colour is premultiplied too.
            device.Clear(RenderColors.Premultiplied(camera.BackgroundColor));
            world.DrawOffscreen(frame, camera, new NumVector2(texture.Width, texture.Height));
        }

        device.SetRenderTarget(null);
        device.Viewport = screen;
        ReleaseUnused(frame);
    }

    public void Dispose()
    {
        foreach (RenderTarget2D target in _targets.Values)
        {
            target.Dispose();
        }

        _targets.Clear();
    }

    private RenderTarget2D TargetFor(RenderFrame frame, RenderTexture texture)
    {
        if (_targets.TryGetValue(texture.Path, out RenderTarget2D? target) && target.Width == texture.Width && target.Height == texture.Height)
        {
            return target;
        }

        target?.Dispose();
        target = new RenderTarget2D(frame.Device, texture.Width, texture.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _targets[texture.Path] = target;
        frame.Textures.SetRendered(texture.Path, target);
        return target;
    }

    private void ReleaseUnused(RenderFrame frame)
    {
        if (_targets.Count == _drawn.Count)
        {
            return;
        }

        _unused.Clear();
        foreach (string path in _targets.Keys)
        {
            if (!_drawn.Contains(path))
            {
                _unused.Add(path);
            }
        }

        foreach (string path in _unused)
        {
            // A screen may still name the picture for a frame: it shows nothing rather than a white box.
            frame.Textures.SetRendered(path, frame.Textures.ClearPixel);
            _targets[path].Dispose();
            _targets.Remove(path);
        }
    }
}
