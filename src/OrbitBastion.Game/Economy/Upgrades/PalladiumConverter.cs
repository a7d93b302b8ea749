/*
 * Describes the percentage bonus on palladium from enemy rewards; at access level 6 it is the last
 * Economy upgrade to open, one after CreditConverter.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Bonus on the palladium of enemy rewards.</summary>
public sealed class PalladiumConverter(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(PalladiumConverter);

    public override UpgradeGroup Group => UpgradeGroup.Economy;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 6;
}
