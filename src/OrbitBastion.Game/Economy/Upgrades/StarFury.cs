/*
 * Describes the share of dealt damage returned as health, in percent; at access level 4 it is the
 * last Protection upgrade to open.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Share of dealt damage restored as health.</summary>
public sealed class StarFury(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(StarFury);

    public override UpgradeGroup Group => UpgradeGroup.Protection;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 4;
}
