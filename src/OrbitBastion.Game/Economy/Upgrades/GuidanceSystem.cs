/*
 * Describes the Defender's reach, printed without a suffix although it is in metres, and kept to
 * two decimals, so 5.128 becomes 5.13.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Scan and attack radius in metres.</summary>
public sealed class GuidanceSystem(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(GuidanceSystem);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.None;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 1;
}
