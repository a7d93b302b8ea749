/*
 * Checks the seeded generator's repeatability and the bounds of its ranges. Fixed seeds give each
 * run the same draws, so a failure can be repeated.
 */
using OrbitBastion.Engine.Randomness;

namespace OrbitBastion.Engine.Tests;

public class GameRandomTests
{
    [Fact]
    public void One_seed_gives_one_sequence_and_another_seed_another()
    {
        static int[] Draw(int seed)
        {
            var random = new GameRandom(seed);
            return [.. Enumerable.Range(0, 32).Select(_ => random.Range(0, 1000))];
        }

        Assert.Equal(Draw(42), Draw(42));
        Assert.NotEqual(Draw(42), Draw(43));

        var reseeded = new GameRandom(1);
        // Moves the generator off its starting state, so the match below shows that reseeding
        // restarts the sequence.
        reseeded.NextInt();
        reseeded.Reseed(42);
        Assert.Equal(Draw(42)[0], reseeded.Range(0, 1000));
    }

    [Theory]
    [InlineData(0, 360)]
    [InlineData(-5, 5)]
    [InlineData(1, 2)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Whole_ranges_stay_within_their_bounds_and_reach_both_ends(int min, int maxExclusive)
    {
        var random = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            int value = random.Range(min, maxExclusive);
            // InRange includes both limits, hence the minus one for the exclusive maximum.
            Assert.InRange(value, min, maxExclusive - 1);
            seen.Add(value);
        }

        // Without the cast to long, the full int range would wrap to -1 and pass this test. Up to
        // 360 values, 20000 draws give about 55 each, enough to expect both ends.
        if ((long)maxExclusive - min <= 360)
        {
            Assert.Contains(min, seen);
            Assert.Contains(maxExclusive - 1, seen);
        }
    }

    [Fact]
    public void Real_ranges_include_both_ends_and_an_empty_whole_range_gives_its_minimum()
    {
        var random = new GameRandom(3);
        for (int i = 0; i < 10000; i++)
        {
            Assert.InRange(random.Range(0.05f, 0.2f), 0.05f, 0.2f);
            Assert.InRange(random.Value, 0f, 1f);
        }

        Assert.Equal(5, random.Range(5, 5));
    }
}
