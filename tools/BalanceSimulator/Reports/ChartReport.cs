/*
 * Draws bar charts as PNG files from the summaries: win rates for the targets that are not
 * endless, and waves reached for the endless one. Write splits the summaries by Target.IsEndless
 * and skips a picture that has no data, so a run may give either file or both. The two drawing
 * methods get the same subtitle and image size, and each builds its own plot.
 */
using OrbitBastion.BalanceSimulator.Inputs;
using ScottPlot;

namespace OrbitBastion.BalanceSimulator.Reports;

/// <summary>The run as pictures: win rate per level with its interval, and how far the endless battles got.</summary>
public static class ChartReport
{
    public const string WinRatesFile = "win-rates.png";
    public const string EndlessWavesFile = "endless-waves.png";

    private const int Width = 1000;
    private const int Height = 560;

    public static void Write(string folder, IReadOnlyList<TargetSummary> summaries, SimulationOptions options)
    {
        string subtitle = $"profile {options.Profile}, policy {OptionsParser.PolicyName(options.Policy)}, {options.Seeds} seeds";
        List<TargetSummary> levels = [.. summaries.Where(s => !s.Target.IsEndless)];
        if (levels.Count > 0)
        {
            WinRates(Path.Combine(folder, WinRatesFile), levels, subtitle);
        }

        if (summaries.FirstOrDefault(s => s.Target.IsEndless) is { } endless)
        {
            EndlessWaves(Path.Combine(folder, EndlessWavesFile), endless, subtitle);
        }
    }

    private static void WinRates(string path, List<TargetSummary> levels, string subtitle)
    {
        var plot = new Plot();
        // Bars stand at 0, 1, 2 and so on, not at their level numbers, so levels 3, 7 and 12 are
        // drawn side by side; the tick labels below name them.
        double[] positions = [.. Enumerable.Range(0, levels.Count).Select(i => (double)i)];
        double[] rates = [.. levels.Select(s => s.WinRate)];
        plot.Add.Bars(positions, rates).Color = Colors.SteelBlue;
        // Error bars take distances from the bar's top, not the interval's ends: 5 wins of 10 give
        // a rate of 0.5 and about 0.24 to 0.76, so 0.26 each way.
        var interval = new ScottPlot.Plottables.ErrorBar(
            positions,
            rates,
            null,
            null,
            [.. levels.Select(s => s.WinRateInterval.High - s.WinRate)],
            [.. levels.Select(s => s.WinRate - s.WinRateInterval.Low)])
        {
            Color = Colors.Black,
        };
        plot.Add.Plottable(interval);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions, [.. levels.Select(s => s.Target.ToString())]);
        plot.Axes.SetLimitsY(0, 1.05);
        plot.Title($"Win rate per level (95 % interval) — {subtitle}");
        plot.XLabel("level");
        plot.YLabel("win rate");
        plot.SavePng(path, Width, Height);
    }

    private static void EndlessWaves(string path, TargetSummary endless, string subtitle)
    {
        var plot = new Plot();
        double[] waves = [.. endless.WaveReached.Select(w => (double)w.Wave)];
        // The cast keeps this from being an integer division: 3 of 12 battles must give 0.25, not
        // 0.
        double[] shares = [.. endless.WaveReached.Select(w => (double)w.Battles / endless.Battles)];
        plot.Add.Bars(waves, shares).Color = Colors.DarkOrange;
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        // The axis ends a tenth above the tallest bar, so 0.5 gives 0.55, but not below 0.1.
        // DefaultIfEmpty is there because Max throws on an empty sequence.
        plot.Axes.SetLimitsY(0, Math.Max(0.1, shares.DefaultIfEmpty(0).Max() * 1.1));
        plot.Title($"Endless mode: wave reached — {subtitle}");
        plot.XLabel("highest wave reached");
        plot.YLabel("share of battles");
        plot.SavePng(path, Width, Height);
    }
}
