using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// When the steps of a start were done, counted from the process start: a handful of clock readings,
/// written as one log line once the first frame is on screen.
/// </summary>
internal sealed class StartupTimeline
{
    public const string FirstFrameLog = "First frame drawn";
    public const string FirstButtonLog = "First button ready";

    private readonly (string Step, long At)[] _marks = new (string, long)[8];
    private int _count;

    /// <summary>Notes that <paramref name="step"/> is done now; steps past the few kept are not noted.</summary>
    public void Mark(string step)
    {
        // Steps are noted from two threads, one after the other: the engine's start hands over to the window.
        lock (_marks)
        {
            if (_count < _marks.Length)
            {
                _marks[_count++] = (step, Stopwatch.GetTimestamp());
            }
        }
    }

    /// <summary>"First button ready N ms after the process started": the first moment a player could press something.</summary>
    public static string ButtonReady() =>
        string.Create(CultureInfo.InvariantCulture, $"{FirstButtonLog} {SinceProcessStart():F0} ms after the process started");

    /// <summary>"First frame drawn N ms after the process started (step a ms, step b ms, …)".</summary>
    public string Summary()
    {
        long now = Stopwatch.GetTimestamp();
        double sinceStart = SinceProcessStart();
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{FirstFrameLog} {sinceStart:F0} ms after the process started");
        lock (_marks)
        {
            for (int i = 0; i < _count; i++)
            {
                double at = sinceStart - Stopwatch.GetElapsedTime(_marks[i].At, now).TotalMilliseconds;
                line.Append(i == 0 ? " (" : ", ").Append(CultureInfo.InvariantCulture, $"{_marks[i].Step} {at:F0} ms");
            }

            if (_count > 0)
            {
                line.Append(')');
            }
        }

        return line.ToString();
    }

    private static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }
}
