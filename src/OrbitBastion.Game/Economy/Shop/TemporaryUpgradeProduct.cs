using OrbitBastion.Game.AnalyticsEvents;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Economy.Shop;

/// <summary>The next battle-only level of an upgrade, for credits, sold on the battle screen.</summary>
public sealed class TemporaryUpgradeProduct : UpgradeProduct
{
    public TemporaryUpgradeProduct(Upgrade upgrade)
        : base(upgrade, Currency.Credits, UpgradeCostRules.GetTemporaryCostRule(upgrade))
    {
        // Battle-only products wait for the battle's first credits before they judge affordability.
        Level = upgrade.TemporaryLevel;
        upgrade.TemporaryLevelChanged += SetLevel;
    }

    public override void Unsubscribe()
    {
        base.Unsubscribe();
        Upgrade.TemporaryLevelChanged -= SetLevel;
    }

    protected override void UpgradeIncrement()
    {
        Upgrade.IncrementTemporaryLevel();
        Analytics.TrackPurchaseTempUpgrade(Upgrade);
    }
}
