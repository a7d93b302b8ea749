/*
 * Describes the shot damage upgrade to the Upgrade base, which does the level and value arithmetic
 * from these answers.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Damage of one shot.</summary>
public sealed class BlasterPower(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(BlasterPower);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.None;

    /// <summary>
    /// Whole numbers, halves to even: 12.5 becomes 12.
    /// </summary>
    public override bool RoundedValue => true;

    public override int AccessLevelValue => 0;
}
