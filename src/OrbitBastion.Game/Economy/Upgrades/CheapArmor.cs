/*
 * Describes an Economy upgrade whose value is a percentage off Protection prices; UpgradeProduct
 * turns a discount of 5 on a price of 200 into 190.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Discount on Protection upgrade prices.</summary>
public sealed class CheapArmor(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    /// <summary>
    /// Also the key of the saved level, so renaming the class makes existing saves load level 0.
    /// </summary>
    public override string Name => nameof(CheapArmor);

    public override UpgradeGroup Group => UpgradeGroup.Economy;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 4;
}
