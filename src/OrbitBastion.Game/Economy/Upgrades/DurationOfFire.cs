/*
 * Describes the length of rapid fire in seconds, kept to two decimals; it shares its group and
 * access level with RapidFire, which gives the chance.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>How long rapid fire lasts.</summary>
public sealed class DurationOfFire(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(DurationOfFire);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Seconds;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 5;
}
