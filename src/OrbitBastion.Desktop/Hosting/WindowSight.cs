using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// Follows whether the window can be seen (not minimised, not hidden) and says in the log when it goes
/// out of sight and, when it comes back, how many frames ran meanwhile and how many of them were drawn.
/// </summary>
internal sealed class WindowSight(Log log)
{
    public const string OutOfSightLog = "The window is out of sight: nothing is drawn";
    public const string BackInSightLog = "The window is back in sight";

    private int _ticks;
    private int _drawn;

    public bool OutOfSight { get; private set; }

    /// <summary>Called once a frame with what the window system says.</summary>
    public void Update(bool outOfSight)
    {
        if (outOfSight)
        {
            if (!OutOfSight)
            {
                OutOfSight = true;
                _ticks = 0;
                _drawn = 0;
                log.Info(OutOfSightLog);
            }

            _ticks++;
        }
        else if (OutOfSight)
        {
            OutOfSight = false;
            log.Info($"{BackInSightLog} after {_ticks} frames; {_drawn} of them drawn");
        }
    }

    /// <summary>Called for every frame drawn.</summary>
    public void Drawn()
    {
        if (OutOfSight)
        {
            _drawn++;
        }
    }
}
