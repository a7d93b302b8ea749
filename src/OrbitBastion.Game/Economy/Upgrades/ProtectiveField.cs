/*
 * Describes the absorbed share of damage as a percentage, at access level 1, the first step of the
 * Protection group above HardArmor and RepairDrones.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Share of incoming damage absorbed.</summary>
public sealed class ProtectiveField(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(ProtectiveField);

    public override UpgradeGroup Group => UpgradeGroup.Protection;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 1;
}
