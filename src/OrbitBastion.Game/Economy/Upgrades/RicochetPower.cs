/*
 * Describes the ricochet limit of a shot as a plain number without a suffix, sold at the same
 * access level as Ricochet, which gives the chance.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>How many ricochets a shot may make.</summary>
public sealed class RicochetPower(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(RicochetPower);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.None;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 6;
}
