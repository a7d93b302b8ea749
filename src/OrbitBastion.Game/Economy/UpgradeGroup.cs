/*
 * Splits upgrades into three groups; UpgradeProduct looks up the discount by group.
 */
namespace OrbitBastion.Game.Economy;

public enum UpgradeGroup
{
    /// <summary>
    /// UpgradeProduct.Group exposes these names as text, so renaming one changes that text.
    /// </summary>
    Attack = 0,
    Protection = 1,
    Economy = 2,
}
