using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Engine.Core;

namespace OrbitBastion.Desktop.Rendering;

/// <summary>
/// Decides, frame by frame, whether the window is drawn: only when the picture would change visibly. A
/// still screen is drawn a few times a second, a screen of slow drifts about as often as its fastest drift
/// moves by half a pixel, a battle every frame. Where each frame changes (a battle), the comparison is
/// made less and less often, so that it costs next to nothing there.
/// </summary>
internal sealed class FramePacing
{
    /// <summary>
    /// A frame that would show what the window shows already is drawn anyway this often, so that a
    /// window uncovered on a desktop that keeps no copy of it is painted again soon.
    /// </summary>
    public const double StillRepaintSeconds = 0.5;

    /// <summary>The most frames drawn in a row without looking whether the next would look the same.</summary>
    public const int LongestUncheckedRun = 32;

    private readonly ShownFrame _shown = new();
    private double _sinceDrawn;
    private int _skippedSinceDrawn;
    private int _uncheckedRun = 1;
    private int _uncheckedLeft;
    private bool _worldStillBefore;

    /// <summary>Frames left undrawn because they would have looked like the one shown.</summary>
    public int Undrawn { get; private set; }

    /// <summary>
    /// True when the frame to draw changes only the screens over the world: the world may be shown as
    /// it was last drawn.
    /// </summary>
    public bool WorldStill { get; private set; }

    /// <summary>
    /// True when the frame the engine would draw now must be drawn. <paramref name="mustDraw"/> forces it
    /// (the last frame of an automated run).
    /// </summary>
    public bool ShouldDraw(GameEngine engine, PlayArea area, bool worldOnly, double elapsedSeconds, bool mustDraw)
    {
        _sinceDrawn += elapsedSeconds;
        _worldStillBefore = WorldStill;
        WorldStill = false;
        if (mustDraw || !_shown.IsKnown || _sinceDrawn >= StillRepaintSeconds)
        {
            return true;
        }

        FrameChange change = _shown.Compare(engine, area, worldOnly);
        if (change == FrameChange.Interface)
        {
            // A moving pointer over a still battle: checked every frame, so the world need not be drawn.
            _uncheckedRun = 1;
            WorldStill = true;
            return true;
        }

        if (change == FrameChange.World)
        {
            if (_skippedSinceDrawn == 0 && !_worldStillBefore)
            {
                // It changed from one frame to the next: it is likely to change on the next ones too.
                _uncheckedRun = Math.Min(_uncheckedRun * 2, LongestUncheckedRun);
                _uncheckedLeft = _uncheckedRun;
            }
            else
            {
                _uncheckedRun = 1;
            }

            return true;
        }

        _uncheckedRun = 1;
        _skippedSinceDrawn++;
        Undrawn++;
        return false;
    }

    /// <summary>
    /// Tells the pacing that the frame was drawn; without <paramref name="worldDrawn"/>, over the world
    /// as it was last drawn.
    /// </summary>
    public void Drawn(GameEngine engine, PlayArea area, bool worldOnly, bool worldDrawn = true)
    {
        _sinceDrawn = 0.0;
        _skippedSinceDrawn = 0;
        if (_uncheckedLeft > 0)
        {
            _uncheckedLeft--;
            _shown.Forget();
            return;
        }

        _shown.Record(engine, area, worldOnly, worldDrawn);
    }

    /// <summary>What the window showed is gone: the first frame back in sight is drawn whatever it holds.</summary>
    public void OutOfSight() => _shown.Forget();
}
