/*
 * Describes the fire rate upgrade, an Attack entry at access level 0 like BlasterPower, for the
 * Upgrade base to compute.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Shots per second.</summary>
public sealed class BlasterRateOfFire(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(BlasterRateOfFire);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.PerSecond;

    /// <summary>
    /// Two decimals stay: 1.236 becomes 1.24.
    /// </summary>
    public override bool RoundedValue => false;

    public override int AccessLevelValue => 0;
}
