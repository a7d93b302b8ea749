/*
 * Supplies the numbers of ReloadMaster: the level value is the ability's own reload time, while
 * the strength and length of the boost come from the configuration and stay the same at every
 * level.
 */
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Abilities;

/// <summary>Speeds up the Defender's reload for a while; its levels shorten its own reload.</summary>
public sealed class ReloadMasterSetup(AbilityConfig abilityConfig, int startLevel) : AbilitySetup(abilityConfig, startLevel)
{
    public override AbilityType Type => AbilityType.ReloadMaster;

    /// <summary>
    /// The unit of the level value, which is a time here; the boost ratio carries its own percent
    /// unit in the list below.
    /// </summary>
    public override AbilitySuffixType SuffixType => AbilitySuffixType.Seconds;

    public override List<ParameterDescription> ParameterDescriptions =>
    [
        Describe(nameof(ReloadTime), ReloadTime, AbilitySuffixType.Seconds),
        Describe(nameof(TotalDuration), TotalDuration, AbilitySuffixType.Seconds),
        Describe(nameof(RatioPercent), RatioPercent, AbilitySuffixType.Percent),
    ];

    public override int ReloadTime => LevelValue;

    public override int? RatioPercent => AbilityConfig.RatioPercent;

    public override float? TotalDuration => AbilityConfig.TotalDuration;

    public override float? OneShotDuration => null;

    public override int? ActionCount => null;

    public override int? RadiusPercent => null;
}
