using System.Diagnostics;

namespace OrbitBastion.Engine.Core;

/// <summary>
/// Wall time spent in each step of the frames an engine runs while this is attached to it
/// (<see cref="GameEngine.PhaseTimes"/>): what a measured run reads to see where a frame goes.
/// </summary>
public sealed class FramePhaseTimes
{
    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;

    private readonly long[] _ticks = new long[PhaseCount];
    private long _mark;

    /// <summary>Frames measured since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Mean microseconds of <paramref name="phase"/> per measured frame.</summary>
    public double MeanMicroseconds(FramePhase phase) =>
        Frames == 0 ? 0d : _ticks[(int)phase] * 1e6 / Stopwatch.Frequency / Frames;

    public void Reset()
    {
        Array.Clear(_ticks);
        Frames = 0;
    }

    internal void BeginFrame()
    {
        Frames++;
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Charges the time since the last mark to <paramref name="phase"/>, which just ended.</summary>
    internal void End(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)phase] += now - _mark;
        _mark = now;
    }
}
