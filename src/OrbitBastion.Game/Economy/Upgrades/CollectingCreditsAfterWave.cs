/*
 * Describes the credit income per wave, which has the lowest access level in the Economy group; no
 * upgrade there starts at 0.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Credits paid after each wave.</summary>
public sealed class CollectingCreditsAfterWave(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(CollectingCreditsAfterWave);

    public override UpgradeGroup Group => UpgradeGroup.Economy;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.None;

    /// <summary>
    /// The payout is a whole number: 7.5 rounds to 8, 6.5 to 6.
    /// </summary>
    public override bool RoundedValue => true;

    public override int AccessLevelValue => 1;
}
