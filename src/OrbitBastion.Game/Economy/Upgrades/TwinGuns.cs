/*
 * Describes the chance of a double shot in percent, the only Attack upgrade at access level 4,
 * with its value computed by the Upgrade base.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Chance that a volley fires two shots.</summary>
public sealed class TwinGuns(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(TwinGuns);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 4;
}
