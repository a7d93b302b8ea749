using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.History;

/// <summary>
/// The bars of one chart of the history, oldest first. A long history is put into at most
/// <see cref="MaxBars"/> groups of neighbouring runs, each drawn at the mean of its runs, so that ten
/// thousand runs still read as a line of bars.
/// </summary>
public sealed class RunChartSeries
{
    public const int MaxBars = 60;

    private RunChartSeries(float[] values, int runCount)
    {
        Values = values;
        RunCount = runCount;
        Maximum = values.Length == 0 ? 0f : values.Max();
    }

    /// <summary>One value per bar.</summary>
    public IReadOnlyList<float> Values { get; }

    /// <summary>How many runs the bars stand for.</summary>
    public int RunCount { get; }

    /// <summary>The tallest bar; the chart's scale.</summary>
    public float Maximum { get; }

    public bool IsEmpty => Values.Count == 0;

    /// <summary>Waves reached per endless run.</summary>
    public static RunChartSeries WavesOfEndlessRuns(IReadOnlyList<RunPoint> points) =>
        Build(points.Where(p => p.Mode == GameMod.Unlimited).Select(p => (float)p.Waves).ToList());

    /// <summary>Palladium per minute of every run that lasted at least a second.</summary>
    public static RunChartSeries PalladiumPerMinute(IReadOnlyList<RunPoint> points) =>
        Build(points.Where(p => p.RealSeconds >= 1.0).Select(p => (float)p.PalladiumPerMinute).ToList());

    public static RunChartSeries Build(IReadOnlyList<float> values)
    {
        int bars = Math.Min(values.Count, MaxBars);
        var grouped = new float[bars];
        for (int bar = 0; bar < bars; bar++)
        {
            // Group boundaries spread the runs evenly, so every group has ⌊n/bars⌋ or ⌈n/bars⌉ runs.
            int from = (int)((long)bar * values.Count / bars);
            int to = (int)((long)(bar + 1) * values.Count / bars);
            double sum = 0;
            for (int i = from; i < to; i++)
            {
                sum += values[i];
            }

            grouped[bar] = (float)(sum / (to - from));
        }

        return new RunChartSeries(grouped, values.Count);
    }
}
