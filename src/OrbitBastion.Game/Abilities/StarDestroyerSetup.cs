/*
 * Supplies the numbers of StarDestroyer: the level value becomes the damage percent, while reload,
 * duration and attack interval come from the configuration.
 */
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Abilities;

/// <summary>A beam that sweeps the field; its levels raise the damage.</summary>
public sealed class StarDestroyerSetup(AbilityConfig abilityConfig, int startLevel) : AbilitySetup(abilityConfig, startLevel)
{
    public override AbilityType Type => AbilityType.StarDestroyer;

    public override AbilitySuffixType SuffixType => AbilitySuffixType.Percent;

    /// <summary>
    /// The attack interval is used in battle but not listed here.
    /// </summary>
    public override List<ParameterDescription> ParameterDescriptions =>
    [
        Describe(nameof(ReloadTime), ReloadTime, AbilitySuffixType.Seconds),
        Describe(nameof(RatioPercent), RatioPercent, AbilitySuffixType.Percent),
        Describe(nameof(TotalDuration), TotalDuration, AbilitySuffixType.Seconds),
    ];

    public override int ReloadTime => AbilityConfig.ReloadTime;

    /// <summary>
    /// Cut to a whole percent, so 7.5 gives 7; before the ability is received it is the first
    /// level's value.
    /// </summary>
    public override int? RatioPercent => LevelValue;

    public override float? TotalDuration => AbilityConfig.TotalDuration;

    public override float? OneShotDuration => AbilityConfig.OneShotDuration;

    public override int? ActionCount => null;

    public override int? RadiusPercent => null;
}
