using System.Diagnostics.CodeAnalysis;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Abilities;

/// <summary>
/// One ability as the player owns it: its fixed configuration and its level. Each ability decides which of
/// its parameters the level drives and which come from the configuration.
/// </summary>
public abstract class AbilitySetup
{
    /// <summary>The level of an ability not yet received.</summary>
    public const int InactiveLevel = -1;

    protected AbilitySetup(AbilityConfig abilityConfig, int startLevel)
    {
        AbilityConfig = abilityConfig;
        AbilityLevel = new AbilityLevel(abilityConfig.LevelValuesArray, startLevel);
    }

    public AbilityConfig AbilityConfig { get; }

    public AbilityLevel AbilityLevel { get; }

    public abstract AbilityType Type { get; }

    public string Name => AbilityConfig.Name;

    public bool IsActive => AbilityLevel.Level >= 0;

    public int AvailableFrom => AbilityConfig.AvailableFrom;

    /// <summary>The level-driven value; an ability not yet received shows its first level.</summary>
    public float LevelMutableValue => AbilityLevel.Level < 0 ? AbilityLevel.FirstLevelValue : AbilityLevel.CurrentValue;

    public abstract AbilitySuffixType SuffixType { get; }

    /// <summary>The parameters the screens show, built afresh on every read.</summary>
    public abstract List<ParameterDescription> ParameterDescriptions { get; }

    public abstract int ReloadTime { get; }

    public abstract int? RatioPercent { get; }

    public abstract float? TotalDuration { get; }

    public abstract float? OneShotDuration { get; }

    public abstract int? ActionCount { get; }

    public abstract int? RadiusPercent { get; }

    /// <summary>The level value as a whole number, for the parameters that count or time.</summary>
    protected int LevelValue => (int)LevelMutableValue;

    /// <summary>Marks the ability received; the first received ability also gets the player's first slot.</summary>
    public void TryReceive()
    {
        if (AbilityLevel.Level >= 0)
        {
            return;
        }

        AbilityLevel.IncreaseLevel();
        if (App.Player.AbilitySlotsCount == 0)
        {
            App.Player.IncreaseAbilitySlotsCount();
        }
    }

    [SuppressMessage("Performance", "CA1822", Justification = "A helper for the setups that derive from this one.")]
    protected ParameterDescription Describe(string name, float? value, AbilitySuffixType suffixType) => new(name, value, suffixType);
}
