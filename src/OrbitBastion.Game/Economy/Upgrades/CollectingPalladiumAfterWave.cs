/*
 * Describes the palladium income per wave, one access level above its credit counterpart and, like
 * it, rounded to whole units by the Upgrade base.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Palladium paid after each wave.</summary>
public sealed class CollectingPalladiumAfterWave(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(CollectingPalladiumAfterWave);

    public override UpgradeGroup Group => UpgradeGroup.Economy;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.None;

    /// <summary>
    /// A raw value of 0.5 rounds to 0, since halves go to even.
    /// </summary>
    public override bool RoundedValue => true;

    public override int AccessLevelValue => 2;
}
