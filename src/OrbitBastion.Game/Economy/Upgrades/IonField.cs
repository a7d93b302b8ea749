/*
 * Describes the reflected share of damage as a percentage, so a value of 10 stands for a tenth, at
 * access level 3 of the Protection group.
 */
namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Share of taken damage reflected to the shooter.</summary>
public sealed class IonField(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(IonField);

    public override UpgradeGroup Group => UpgradeGroup.Protection;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 3;
}
