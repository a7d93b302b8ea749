/*
 * Describes the health limit, the one Protection upgrade held to whole numbers by the Upgrade
 * base, and on sale from access level 0.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Maximum health.</summary>
public sealed class HardArmor(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(HardArmor);

    public override UpgradeGroup Group => UpgradeGroup.Protection;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.None;

    public override bool RoundedValue => true;

    public override int AccessLevelValue => 0;
}
