/*
 * Describes the dodge chance as a percentage with two decimals, at Protection access level 2,
 * between ProtectiveField at 1 and IonField at 3.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Chance of dodging a hit.</summary>
public sealed class JetEngines(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(JetEngines);

    public override UpgradeGroup Group => UpgradeGroup.Protection;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 2;
}
