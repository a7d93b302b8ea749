using System.Globalization;
using System.Text;
using OrbitBastion.Engine.Randomness;

namespace OrbitBastion.Game.Core;

/// <summary>Small helpers shared by the whole game.</summary>
public static class Utilities
{
    /// <summary>"BlackHoleGenerator" → "black_hole_generator": an underscore before every later upper-case character.</summary>
    public static string ToSnakeCase(string name)
    {
        var builder = new StringBuilder(name.Length + 8);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (i > 0 && c == char.ToUpperInvariant(c))
            {
                builder.Append('_');
            }

            builder.Append(c);
        }

        return builder.ToString().ToLowerInvariant();
    }

    /// <summary>Compact amounts: 1234 → "1.23K", 2500000 → "2.50M"; below 1000 the whole number.</summary>
    public static string ToDynamicNumberString(long number)
    {
        long magnitude = Math.Abs(number);
        (long divisor, string suffix) = magnitude switch
        {
            >= 1_000_000_000 => (1_000_000_000L, "B"),
            >= 1_000_000 => (1_000_000L, "M"),
            >= 1_000 => (1_000L, "K"),
            _ => (1L, string.Empty),
        };

        if (divisor == 1)
        {
            return number.ToString(CultureInfo.CurrentCulture);
        }

        // Single precision, as the amounts were always shown.
        return ((float)number / divisor).ToString("#.00", CultureInfo.CurrentCulture) + suffix;
    }

    /// <summary>The sum of the first <paramref name="n"/> terms of the progression a1, a1 + d, …, in single precision.</summary>
    public static float ArithmeticProgressionSum(float a1, float d, float n) => ((a1 + a1) + (n - 1f) * d) * 0.5f * n;

    /// <summary>The chance test: a uniform r from 0 to 100 (both ends possible) succeeds when r ≤ <paramref name="percent"/>.</summary>
    public static bool ProbabilityHappened(GameRandom random, float percent) => random.Range(0f, 100f) <= percent;
}
