using System.Diagnostics;
using System.Globalization;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// What each frame of an automated run cost the main thread: the game's tick, the drawing up to the
/// point where the batches are handed to GL, and apart from both the present (the swap waits there for
/// the rasteriser, then copies the frame to the window). The first half of the run is left out (loading,
/// the first compile, textures made on first use), so the line speaks of the steady battle.
/// </summary>
internal sealed class FrameTimeLog
{
    private readonly double[] _tick;
    private readonly double[] _draw;
    private readonly double[] _present;
    private readonly long[] _frameStart;
    private readonly int _skipped;
    private int _ticked;
    private int _drawn;
    private long _started;

    public FrameTimeLog(int frames)
    {
        _skipped = frames / 2;
        int kept = Math.Max(frames - _skipped, 1);
        _tick = new double[kept];
        _draw = new double[kept];
        _present = new double[kept];
        _frameStart = new long[kept];
    }

    public void BeginPhase() => _started = Stopwatch.GetTimestamp();

    public void EndTick()
    {
        int slot = _ticked++ - _skipped;
        if (slot >= 0 && slot < _tick.Length)
        {
            _tick[slot] = Elapsed();
            _frameStart[slot] = _started;
        }
    }

    /// <summary>A draw belongs to the tick before it; a draw skipped by a loaded machine leaves its frame at zero.</summary>
    public void EndDraw()
    {
        _drawn = _ticked;
        int slot = _drawn - 1 - _skipped;
        if (slot >= 0 && slot < _draw.Length)
        {
            _draw[slot] = Elapsed();
        }
    }

    /// <summary>The present that follows a draw belongs to the same frame.</summary>
    public void EndPresent()
    {
        int slot = _drawn - 1 - _skipped;
        if (slot >= 0 && slot < _present.Length)
        {
            _present[slot] = Elapsed();
        }
    }

    /// <summary>One line for the log, or null before any steady frame was timed.</summary>
    public string? Summary()
    {
        int count = Math.Min(_ticked - _skipped, _tick.Length);
        if (count < 2)
        {
            return null;
        }

        var cpu = new double[count];
        int drawn = 0;
        for (int i = 0; i < count; i++)
        {
            cpu[i] = _tick[i] + _draw[i];
            drawn += _draw[i] > 0 ? 1 : 0;
        }

        double intervalMs = Stopwatch.GetElapsedTime(_frameStart[0], _frameStart[count - 1]).TotalMilliseconds / (count - 1);
        Array.Sort(cpu);
        return string.Create(CultureInfo.InvariantCulture,
            $"Frame times over the last {count} frames ({drawn} drawn): tick {Mean(_tick, count):F2} ms, draw {Mean(_draw, count):F2} ms, " +
            $"main thread {cpu.Average():F2} ms (median {cpu[count / 2]:F2}, 95th percentile {cpu[(int)(count * 0.95)]:F2}), present {Mean(_present, count):F2} ms; " +
            $"one frame every {intervalMs:F2} ms ({1000.0 / intervalMs:F0} frames per second)");
    }

    private double Elapsed() => Stopwatch.GetElapsedTime(_started).TotalMilliseconds;

    private static double Mean(double[] values, int count) => values.Take(count).Average();
}
