namespace OrbitBastion.Game.Economy.Upgrades;

/// <summary>How the screens print an upgrade's value.</summary>
public enum UpgradeSuffixType
{
    None = 0,
    Percent = 1,
    Seconds = 2,
    PerSecond = 3,
}
