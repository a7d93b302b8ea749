/*
 * Supplies the numbers BlackHoleGenerator fires with: the level value becomes the damage percent,
 * while reload, duration, damage interval and radius come from the configuration at every level.
 */
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Abilities;

/// <summary>A black hole that pulls enemies in; its levels raise the damage.</summary>
public sealed class BlackHoleGeneratorSetup(AbilityConfig abilityConfig, int startLevel) : AbilitySetup(abilityConfig, startLevel)
{
    public override AbilityType Type => AbilityType.BlackHoleGenerator;

    public override AbilitySuffixType SuffixType => AbilitySuffixType.Percent;

    /// <summary>
    /// The radius and the damage interval are used in battle but not listed here.
    /// </summary>
    public override List<ParameterDescription> ParameterDescriptions =>
    [
        Describe(nameof(ReloadTime), ReloadTime, AbilitySuffixType.Seconds),
        Describe(nameof(TotalDuration), TotalDuration, AbilitySuffixType.Seconds),
        Describe(nameof(RatioPercent), RatioPercent, AbilitySuffixType.Percent),
    ];

    public override int ReloadTime => AbilityConfig.ReloadTime;

    /// <summary>
    /// The level value cut to a whole number, so 12.9 gives 12; before the ability is received it
    /// is the first level's value.
    /// </summary>
    public override int? RatioPercent => LevelValue;

    public override float? TotalDuration => AbilityConfig.TotalDuration;

    public override float? OneShotDuration => AbilityConfig.OneShotDuration;

    public override int? ActionCount => null;

    public override int? RadiusPercent => AbilityConfig.RadiusPercent;
}
