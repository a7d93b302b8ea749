/*
 * Gathers the run into one anonymous object and serializes it to a single indented file. The
 * member names of that object are the file's format, including those taken over from the records,
 * such as s.TimedOut: renaming one renames its key. Rates and means are written as computed,
 * without the rounding of the CSV files.
 */
using System.Text.Json;
using OrbitBastion.BalanceSimulator.Battles;
using OrbitBastion.BalanceSimulator.Inputs;

namespace OrbitBastion.BalanceSimulator.Reports;

/// <summary>The run as one JSON document: what was asked, the summary per level and every battle.</summary>
public static class JsonReport
{
    public const string FileName = "report.json";

    /// <summary>
    /// The naming policy applies at each depth, so WinRateLow becomes win_rate_low.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    public static void Write(string folder, SimulationOptions options, bool complete, IReadOnlyList<BattleResult> results, IReadOnlyList<TargetSummary> summaries)
    {
        // A null path is written as a word, so a reader can tell the default from a chosen file.
        // When complete is false, the summary and the battles cover only what finished before the
        // stop. Summaries keep the caller's order, while battles are sorted by level and seed
        // because they arrive as workers finish.
        var document = new
        {
            Inputs = new
            {
                LevelDatabase = options.LevelDatabase ?? "shipped",
                Balance = options.BalanceDocument ?? "built-in",
                options.Profile,
                Policy = OptionsParser.PolicyName(options.Policy),
                options.Seeds,
                Targets = options.Targets.Select(t => t.ToString()).ToArray(),
            },
            Complete = complete,
            Summary = summaries.Select(s => new
            {
                Level = s.Target.ToString(),
                s.Battles,
                s.Wins,
                s.WinRate,
                WinRateLow = s.WinRateInterval.Low,
                WinRateHigh = s.WinRateInterval.High,
                s.TimedOut,
                WavesSurvived = s.MeanWavesSurvived,
                Kills = s.MeanKills,
                Credits = s.MeanCredits,
                Palladium = s.MeanPalladium,
                GameSeconds = s.MeanGameSeconds,
                WaveReached = s.WaveReached.Select(w => new { w.Wave, w.Battles }).ToArray(),
            }).ToArray(),
            Battles = results.OrderBy(r => r.Target.Level).ThenBy(r => r.Seed).Select(r => new
            {
                Level = r.Target.ToString(),
                r.Seed,
                r.Won,
                r.TimedOut,
                r.WaveReached,
                r.WavesSurvived,
                r.Kills,
                Credits = r.CreditsEarned,
                Palladium = r.PalladiumEarned,
                r.GameSeconds,
            }).ToArray(),
        };
        // Replaces a report already in the folder.
        File.WriteAllText(Path.Combine(folder, FileName), JsonSerializer.Serialize(document, Options));
    }
}
