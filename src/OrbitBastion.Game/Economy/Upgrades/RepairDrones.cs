/*
 * Describes health regeneration per second, on sale beside HardArmor from access level 0 of the
 * Protection group.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Health regenerated per second.</summary>
public sealed class RepairDrones(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(RepairDrones);

    public override UpgradeGroup Group => UpgradeGroup.Protection;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.PerSecond;

    /// <summary>
    /// Small gains would vanish in whole numbers: 0.4 would become 0.
    /// </summary>
    public override bool RoundedValue => false;

    public override int AccessLevelValue => 0;
}
