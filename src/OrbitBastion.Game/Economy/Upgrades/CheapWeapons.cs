/*
 * Describes an Economy upgrade whose value is a percentage off Attack prices, while its own price
 * follows the discount of the Economy group.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Discount on Attack upgrade prices.</summary>
public sealed class CheapWeapons(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(CheapWeapons);

    public override UpgradeGroup Group => UpgradeGroup.Economy;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    /// <summary>
    /// Fractions of a percent survive: 2.346 is kept as 2.35.
    /// </summary>
    public override bool RoundedValue => false;

    public override int AccessLevelValue => 3;
}
