/*
 * Supplies the numbers of ChainLightning: the level value becomes the number of lightnings, while
 * damage, pause and longest working time come from the configuration.
 */
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Abilities;

/// <summary>Lightning that jumps between enemies; its levels add jumps.</summary>
public sealed class ChainLightningSetup(AbilityConfig abilityConfig, int startLevel) : AbilitySetup(abilityConfig, startLevel)
{
    public override AbilityType Type => AbilityType.ChainLightning;

    /// <summary>
    /// The level drives a plain count, so its value is shown without a unit.
    /// </summary>
    public override AbilitySuffixType SuffixType => AbilitySuffixType.None;

    public override List<ParameterDescription> ParameterDescriptions =>
    [
        Describe(nameof(ReloadTime), ReloadTime, AbilitySuffixType.Seconds),
        Describe(nameof(ActionCount), ActionCount, AbilitySuffixType.None),
        Describe(nameof(RatioPercent), RatioPercent, AbilitySuffixType.Percent),
    ];

    public override int ReloadTime => AbilityConfig.ReloadTime;

    public override int? RatioPercent => AbilityConfig.RatioPercent;

    public override float? TotalDuration => AbilityConfig.TotalDuration;

    public override float? OneShotDuration => AbilityConfig.OneShotDuration;

    /// <summary>
    /// Cut to a whole number, so a level value of 5 gives five lightnings; an ability not yet
    /// received shows its first level's count.
    /// </summary>
    public override int? ActionCount => LevelValue;

    public override int? RadiusPercent => null;
}
