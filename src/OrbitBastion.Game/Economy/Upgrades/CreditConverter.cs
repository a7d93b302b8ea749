/*
 * Describes the percentage bonus on credits from enemy rewards; the Upgrade base computes it, and
 * applying it to a reward is left to other code.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Bonus on the credits of enemy rewards.</summary>
public sealed class CreditConverter(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(CreditConverter);

    public override UpgradeGroup Group => UpgradeGroup.Economy;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 5;
}
