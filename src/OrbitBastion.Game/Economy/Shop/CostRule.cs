using OrbitBastion.Game.Economy.Balance;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Economy.Shop;

/// <summary>The price curve of an upgrade's levels: the first level costs <see cref="BaseValue"/>.</summary>
public sealed record CostRule(int BaseValue, int AddValue, int StepValue)
{
    internal static CostRule From(Coast? coast, Upgrade upgrade) =>
        coast is null
            ? throw new KeyNotFoundException($"The balance document has no cost rule for \"{upgrade.Name}\".")
            : new CostRule(coast.Base, coast.Add, coast.Step);
}
