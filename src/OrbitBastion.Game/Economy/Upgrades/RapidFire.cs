/*
 * Describes the chance of rapid fire in percent; how long it then lasts is the separate
 * DurationOfFire upgrade, opened at the same access level.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Chance of starting rapid fire.</summary>
public sealed class RapidFire(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(RapidFire);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 5;
}
