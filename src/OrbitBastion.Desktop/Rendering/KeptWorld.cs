using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// A picture of the world kept while only the screens over it change (a pointer nodding over a paused
/// battle): the world is drawn into it once and then copied under the screens, one draw instead of the
/// whole sky and play plane each frame. It shows the world as it was recorded when drawn, so the pacing's
/// comparison with that record still decides when the world must be drawn again.
/// </summary>
internal sealed class KeptWorld : IDisposable
{
    /// <summary>Logged the first time a frame shows the kept picture instead of drawing the world.</summary>
    public const string FirstShownLog = "The world is shown from a kept picture while only the screens over it change";

    /// <summary>Frames drawn without the picture after which it is let go.</summary>
    public const int FramesKeptUnused = 300;

    private RenderTarget2D? _picture;
    private bool _kept;
    private int _framesUnused;

    /// <summary>
    /// Draws the frame's world: copied from the kept picture while <paramref name="still"/> and one is
    /// kept, drawn into a new one when still and none is, else drawn as always. True when the world pass
    /// drew, so the world now on screen is the world as it is.
    /// </summary>
    public bool Draw(RenderFrame frame, WorldPass world, bool still)
    {
        if (!still || frame.WorldCovered || !world.DrawsOnlyIntoBoundTarget(frame))
        {
            _kept = false;
            // A battle back in motion needs the picture no more: its memory goes after a few seconds.
            if (_picture is not null && ++_framesUnused > FramesKeptUnused)
            {
                _picture.Dispose();
                _picture = null;
            }

            world.Draw(frame);
            return true;
        }

        _framesUnused = 0;

        bool drawn = false;
        if (!_kept || _picture is null || _picture.Width != frame.Area.Width || _picture.Height != frame.Area.Height)
        {
            Keep(frame, world);
            drawn = true;
        }

        frame.Use(BlendState.Opaque, SamplerState.PointClamp);
        frame.Batch.Draw(_picture, new Rectangle(0, 0, frame.Area.Width, frame.Area.Height), Color.White);
        return drawn;
    }

    public void Dispose() => _picture?.Dispose();

    private void Keep(RenderFrame frame, WorldPass world)
    {
        GraphicsDevice device = frame.Device;
        if (_picture is null || _picture.Width != frame.Area.Width || _picture.Height != frame.Area.Height)
        {
            _picture?.Dispose();
            _picture = new RenderTarget2D(device, frame.Area.Width, frame.Area.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }

        Viewport viewport = device.Viewport;
        frame.Flush();
        // The picture has no depth: a screen's opaque box hides nothing in it, so it stays whole.
        device.SetRenderTarget(_picture);
        world.Draw(frame);
        frame.Flush();
        device.SetRenderTarget(null);
        device.Viewport = viewport;
        _kept = true;
    }
}
