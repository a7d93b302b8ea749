/*
 * Answers from the live Player it is given and keeps no copy: each call reads a balance or adds up
 * the upgrade levels anew.
 */
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.AnalyticsEvents;

/// <summary>The player's profile as analytics reads it: bank balances and the summed upgrade levels.</summary>
public sealed class PlayerAnalyticsProfile(Player player) : IAnalyticsProfile
{
    public long GetCurrencyCount(Currency currency) => player.GetCurrencyCount(currency);

    public long SumOfConstantLevels()
    {
        // Summed as long, so many int levels cannot overflow; without upgrades the result is 0.
        long sum = 0;
        foreach (Upgrade upgrade in player.Upgrades)
        {
            sum += upgrade.ConstantLevel;
        }

        return sum;
    }

    public long SumOfTemporaryLevels()
    {
        long sum = 0;
        foreach (Upgrade upgrade in player.Upgrades)
        {
            sum += upgrade.TemporaryLevel;
        }

        return sum;
    }
}
