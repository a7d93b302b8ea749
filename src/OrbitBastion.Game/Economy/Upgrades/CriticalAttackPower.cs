/*
 * Describes the strength of critical hits, in percent; it shares access level 2 in the Attack
 * group with CriticalShot, so both come on sale together.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Critical damage as a percentage of normal damage.</summary>
public sealed class CriticalAttackPower(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(CriticalAttackPower);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 2;
}
