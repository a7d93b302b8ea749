/*
 * Supplies the numbers of HeavyDefensiveField: the level value becomes the number of blocked hits,
 * and the reload comes from the configuration.
 */
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Abilities;

/// <summary>A field that absorbs hits; its levels add hits.</summary>
public sealed class HeavyDefensiveFieldSetup(AbilityConfig abilityConfig, int startLevel) : AbilitySetup(abilityConfig, startLevel)
{
    public override AbilityType Type => AbilityType.HeavyDefensiveField;

    public override AbilitySuffixType SuffixType => AbilitySuffixType.None;

    public override List<ParameterDescription> ParameterDescriptions =>
    [
        Describe(nameof(ReloadTime), ReloadTime, AbilitySuffixType.Seconds),
        Describe(nameof(ActionCount), ActionCount, AbilitySuffixType.None),
    ];

    public override int ReloadTime => AbilityConfig.ReloadTime;

    public override int? RatioPercent => null;

    /// <summary>
    /// Null because the field ends by hits; HeavyDefensiveField never reads a duration.
    /// </summary>
    public override float? TotalDuration => null;

    public override float? OneShotDuration => null;

    /// <summary>
    /// Cut to a whole number, so 3.7 would block three hits.
    /// </summary>
    public override int? ActionCount => LevelValue;

    public override int? RadiusPercent => null;
}
