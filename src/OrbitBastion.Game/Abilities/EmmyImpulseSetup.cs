/*
 * Supplies the one number EmmyImpulse has, its reload time, straight from the level value.
 */
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Abilities;

/// <summary>Confuses the enemies; its levels shorten the reload.</summary>
public sealed class EmmyImpulseSetup(AbilityConfig abilityConfig, int startLevel) : AbilitySetup(abilityConfig, startLevel)
{
    public override AbilityType Type => AbilityType.EmmyImpulse;

    public override AbilitySuffixType SuffixType => AbilitySuffixType.Seconds;

    public override List<ParameterDescription> ParameterDescriptions =>
    [
        Describe(nameof(ReloadTime), ReloadTime, AbilitySuffixType.Seconds),
    ];

    /// <summary>
    /// Whole seconds, cut down: a level value of 45.5 gives 45. Level values should fall from level
    /// to level for an upgrade to help.
    /// </summary>
    public override int ReloadTime => LevelValue;

    public override int? RatioPercent => null;

    public override float? TotalDuration => null;

    public override float? OneShotDuration => null;

    public override int? ActionCount => null;

    public override int? RadiusPercent => null;
}
