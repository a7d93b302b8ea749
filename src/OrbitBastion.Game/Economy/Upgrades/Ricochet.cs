/*
 * Describes the chance of a ricochet in percent; the number of ricochets is RicochetPower's, and
 * both need the highest Attack access level, 6.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Chance that a hit ricochets.</summary>
public sealed class Ricochet(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(Ricochet);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 6;
}
