/*
 * Describes the chance of a critical hit in percent; CriticalAttackPower sets how hard such a hit
 * strikes and has the same group and access level.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Chance of a critical shot.</summary>
public sealed class CriticalShot(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(CriticalShot);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 2;
}
