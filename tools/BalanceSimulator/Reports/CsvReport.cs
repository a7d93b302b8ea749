/*
 * Builds each CSV text in memory, header first, and then writes it to the folder, with a file of
 * waves only when a summary is endless. Data lines go through Row, which settles separator, number
 * format and line end, while rates and means pass through Round first. A cell's column depends
 * only on its place in the Row call, so a header and its call must change together.
 */
using System.Globalization;
using System.Text;
using OrbitBastion.BalanceSimulator.Battles;

namespace OrbitBastion.BalanceSimulator.Reports;

/// <summary>
/// The run as CSV: every battle, the summary per level, and the endless mode's waves. Rows are sorted
/// and numbers written invariantly, so the same battles always give the same bytes.
/// </summary>
public static class CsvReport
{
    public const string BattlesFile = "battles.csv";
    public const string SummaryFile = "summary.csv";
    public const string EndlessWavesFile = "endless-waves.csv";

    public static void Write(string folder, IReadOnlyList<BattleResult> results, IReadOnlyList<TargetSummary> summaries)
    {
        var battles = new StringBuilder("level,seed,won,timed_out,wave_reached,waves_survived,kills,credits,palladium,game_seconds\n");
        // The workers' results arrive in the order they finish, so they are sorted here.
        foreach (BattleResult r in results.OrderBy(r => r.Target.Level).ThenBy(r => r.Seed))
        {
            // The flags become 1 and 0 because a bool would be written as True or False.
            Row(battles, r.Target, r.Seed, r.Won ? 1 : 0, r.TimedOut ? 1 : 0, r.WaveReached, r.WavesSurvived, r.Kills, r.CreditsEarned, r.PalladiumEarned, r.GameSeconds);
        }

        var summary = new StringBuilder("level,battles,wins,win_rate,win_rate_low,win_rate_high,timed_out,waves_survived,kills,credits,palladium,game_seconds\n");
        foreach (TargetSummary s in summaries)
        {
            Row(summary, s.Target, s.Battles, s.Wins, Round(s.WinRate), Round(s.WinRateInterval.Low), Round(s.WinRateInterval.High), s.TimedOut,
                Round(s.MeanWavesSurvived), Round(s.MeanKills), Round(s.MeanCredits), Round(s.MeanPalladium), Round(s.MeanGameSeconds));
        }

        File.WriteAllText(Path.Combine(folder, BattlesFile), battles.ToString());
        File.WriteAllText(Path.Combine(folder, SummaryFile), summary.ToString());
        if (summaries.FirstOrDefault(s => s.Target.IsEndless) is { } endless)
        {
            var waves = new StringBuilder("wave_reached,battles,share\n");
            foreach ((int wave, int count) in endless.WaveReached)
            {
                Row(waves, wave, count, Round((double)count / endless.Battles));
            }

            File.WriteAllText(Path.Combine(folder, EndlessWavesFile), waves.ToString());
        }
    }

    /// <summary>
    /// Four decimals: 2 wins of 3 become 0.6667.
    /// </summary>
    private static double Round(double value) => Math.Round(value, 4);

    private static void Row(StringBuilder text, params object[] cells)
    {
        for (int i = 0; i < cells.Length; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }

            // The invariant culture keeps a decimal comma from splitting one number into two
            // cells. Text is not quoted, so a cell must hold no comma or line break.
            text.Append(cells[i] is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : cells[i].ToString());
        }

        // A plain line feed, as in the headers, where AppendLine would follow the operating
        // system.
        text.Append('\n');
    }
}
