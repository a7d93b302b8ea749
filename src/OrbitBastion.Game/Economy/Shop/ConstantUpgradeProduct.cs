/*
 * Ties an UpgradeProduct to the upgrade's permanent level: it takes the current level on
 * construction, then follows ConstantLevelChanged until Unsubscribe.
 */
using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Economy.Shop;

/// <summary>The next permanent level of an upgrade, for palladium, sold in the workshop.</summary>
public sealed class ConstantUpgradeProduct : UpgradeProduct
{
    public ConstantUpgradeProduct(Upgrade upgrade)
        : base(upgrade, Currency.Palladium, UpgradeCostRules.GetConstantCostRule(upgrade))
    {
        SetLevel(upgrade.ConstantLevel);
        upgrade.ConstantLevelChanged += SetLevel;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        // Without this the upgrade's event would keep the discarded product referenced and
        // updated.
        Upgrade.ConstantLevelChanged -= SetLevel;
    }

    protected override void UpgradeIncrement()
    {
        Upgrade.IncrementConstantLevel();
        Analytics.TrackPurchasePermanentUpgrade(Upgrade);
    }
}
