using OrbitBastion.BalanceSimulator.Battles;
using OrbitBastion.BalanceSimulator.Inputs;

namespace OrbitBastion.BalanceSimulator.Reports;

/// <summary>What the battles of one level (or of the endless mode) add up to.</summary>
public sealed record TargetSummary
{
    public required BattleTarget Target { get; init; }

    public required int Battles { get; init; }

    public required int Wins { get; init; }

    public required int TimedOut { get; init; }

    public double WinRate => Battles == 0 ? 0 : (double)Wins / Battles;

    /// <summary>The 95 % Wilson score interval of the win rate.</summary>
    public required (double Low, double High) WinRateInterval { get; init; }

    public required double MeanWavesSurvived { get; init; }

    public required double MeanKills { get; init; }

    public required double MeanCredits { get; init; }

    public required double MeanPalladium { get; init; }

    public required double MeanGameSeconds { get; init; }

    /// <summary>How many battles reached each wave as their highest, by wave.</summary>
    public required IReadOnlyList<(int Wave, int Battles)> WaveReached { get; init; }

    // Battles in seed order: the workers finish in any order, and a mean summed in another order can differ in its last digit.
    public static List<TargetSummary> Of(IEnumerable<BattleResult> results) =>
        [.. results.GroupBy(r => r.Target).OrderBy(g => g.Key.Level).Select(g => Of(g.Key, [.. g.OrderBy(r => r.Seed)]))];

    public static TargetSummary Of(BattleTarget target, IReadOnlyList<BattleResult> battles)
    {
        int wins = battles.Count(b => b.Won);
        return new TargetSummary
        {
            Target = target,
            Battles = battles.Count,
            Wins = wins,
            TimedOut = battles.Count(b => b.TimedOut),
            WinRateInterval = Wilson(wins, battles.Count),
            MeanWavesSurvived = battles.Average(b => b.WavesSurvived),
            MeanKills = battles.Average(b => b.Kills),
            MeanCredits = battles.Average(b => b.CreditsEarned),
            MeanPalladium = battles.Average(b => b.PalladiumEarned),
            MeanGameSeconds = battles.Average(b => b.GameSeconds),
            WaveReached = [.. battles.GroupBy(b => b.WaveReached).OrderBy(g => g.Key).Select(g => (g.Key, g.Count()))],
        };
    }

    /// <summary>The Wilson score interval at 95 %: honest at small counts and at rates of 0 and 1.</summary>
    public static (double Low, double High) Wilson(int successes, int trials)
    {
        if (trials == 0)
        {
            return (0, 1);
        }

        const double z = 1.959963984540054;
        double n = trials;
        double p = successes / n;
        double denominator = 1 + z * z / n;
        double centre = (p + z * z / (2 * n)) / denominator;
        double half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n)) / denominator;
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
