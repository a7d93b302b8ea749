/*
 * Supplies the numbers of SuperNova: the level value becomes the damage percent, and the reload
 * comes from the configuration.
 */
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Abilities;

/// <summary>A blast over the whole field; its levels raise the damage.</summary>
public sealed class SuperNovaSetup(AbilityConfig abilityConfig, int startLevel) : AbilitySetup(abilityConfig, startLevel)
{
    public override AbilityType Type => AbilityType.SuperNova;

    public override AbilitySuffixType SuffixType => AbilitySuffixType.Percent;

    public override List<ParameterDescription> ParameterDescriptions =>
    [
        Describe(nameof(ReloadTime), ReloadTime, AbilitySuffixType.Seconds),
        Describe(nameof(RatioPercent), RatioPercent, AbilitySuffixType.Percent),
    ];

    public override int ReloadTime => AbilityConfig.ReloadTime;

    /// <summary>
    /// Cut to a whole percent; an ability not yet received shows its first level's damage.
    /// </summary>
    public override int? RatioPercent => LevelValue;

    /// <summary>
    /// Null here and below because a single instant blast over the scan zone needs no duration,
    /// interval, count or radius.
    /// </summary>
    public override float? TotalDuration => null;

    public override float? OneShotDuration => null;

    public override int? ActionCount => null;

    public override int? RadiusPercent => null;
}
