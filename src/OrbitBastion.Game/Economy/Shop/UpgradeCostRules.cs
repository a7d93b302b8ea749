/*
 * Hands out the price rule for either kind of upgrade product, read from the remote balance;
 * TemporaryUpgradeProduct passes the temporary one to its base constructor.
 */
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Economy.Shop;

/// <summary>The cost rules of an upgrade's two products.</summary>
public static class UpgradeCostRules
{
    public static CostRule GetConstantCostRule(Upgrade upgrade) => RemoteConfig.GetConstCost(upgrade);

    public static CostRule GetTemporaryCostRule(Upgrade upgrade) => RemoteConfig.GetTempCost(upgrade);
}
