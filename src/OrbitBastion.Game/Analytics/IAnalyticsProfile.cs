using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.AnalyticsEvents;

/// <summary>What every analytics event tells about the player's economy at that moment.</summary>
public interface IAnalyticsProfile
{
    /// <summary>The player's balance of <paramref name="currency"/>.</summary>
    long GetCurrencyCount(Currency currency);

    /// <summary>The sum of the constant levels of all upgrades.</summary>
    long SumOfConstantLevels();

    /// <summary>The sum of the temporary levels of all upgrades.</summary>
    long SumOfTemporaryLevels();
}
