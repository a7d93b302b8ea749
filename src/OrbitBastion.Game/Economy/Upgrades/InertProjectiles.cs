namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>Extra damage in percent for every metre a shot has flown.</summary>
public sealed class InertProjectiles(IReadOnlyDictionary<string, int> saveConstantLevels) : Upgrade(saveConstantLevels)
{
    public override string Name => nameof(InertProjectiles);

    public override UpgradeGroup Group => UpgradeGroup.Attack;

    public override UpgradeSuffixType SuffixType => UpgradeSuffixType.Percent;

    public override bool RoundedValue => false;

    public override int AccessLevelValue => 3;
}
