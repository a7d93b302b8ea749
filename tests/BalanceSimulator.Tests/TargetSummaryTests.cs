/*
 * Checks that TargetSummary.Of gives the same mean, down to the last bit, for the same battles in
 * opposite orders. Battle builds results that differ only in seed and time.
 */
using OrbitBastion.BalanceSimulator.Battles;
using OrbitBastion.BalanceSimulator.Inputs;
using OrbitBastion.BalanceSimulator.Reports;

namespace OrbitBastion.BalanceSimulator.Tests;

public sealed class TargetSummaryTests
{
    [Fact]
    public void The_means_do_not_depend_on_the_order_in_which_the_workers_finished()
    {
        // Summed in these two orders, the battle times differ in their last bit.
        double[] seconds = [0.1, 0.2, 0.3];
        // Seeds 1 to 3 go with the times in order, so each battle stays identifiable once the list
        // is reversed.
        List<BattleResult> results = [.. seconds.Select((s, i) => Battle(seed: i + 1, s))];
        List<BattleResult> reversed = [.. Enumerable.Reverse(results)];
        // Proves the input is sensitive to order: 0.1 + 0.2 + 0.3 gives 0.6000000000000001, the
        // reverse 0.6. With equal sums the test would prove nothing.
        Assert.NotEqual(reversed.Sum(r => r.GameSeconds), results.Sum(r => r.GameSeconds));

        TargetSummary inOrder = Assert.Single(TargetSummary.Of(results));
        TargetSummary backwards = Assert.Single(TargetSummary.Of(reversed));

        // Comparing the raw bits leaves no room for rounding tolerance.
        Assert.Equal(BitConverter.DoubleToInt64Bits(inOrder.MeanGameSeconds), BitConverter.DoubleToInt64Bits(backwards.MeanGameSeconds));
    }

    private static BattleResult Battle(int seed, double gameSeconds) => new()
    {
        Target = new BattleTarget(1),
        Seed = seed,
        Won = true,
        TimedOut = false,
        WaveReached = 3,
        Kills = 10,
        CreditsEarned = 20,
        PalladiumEarned = 2,
        GameSeconds = gameSeconds,
    };
}
