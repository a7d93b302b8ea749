namespace OrbitBastion.Engine.Core;

/// <summary>
/// The two clocks of a frame: game time, scaled by <see cref="TimeScale"/>, and real time, which never is.
/// </summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;

    /// <summary>Game time. Battle timers, movement and repeated calls follow it.</summary>
    public Clock Game { get; } = new();

    /// <summary>Real time. End-of-battle waits, floating texts and fades follow it.</summary>
    public Clock Real { get; } = new();

    /// <summary>The global time scale; 0 freezes game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime => Game.DeltaTime;

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime => Real.DeltaTime;

    /// <summary>Frames begun since the engine started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The frame rate the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void BeginFrame(float realDelta)
    {
        FrameCount++;
        Real.Advance(realDelta);
        Game.Advance(realDelta * _timeScale);
    }
}
