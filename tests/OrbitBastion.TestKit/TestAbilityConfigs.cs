using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.TestKit;

/// <summary>
/// Ability records as the level database would hold them, with small distinct numbers so a test can tell
/// level-driven values from configured ones. Each ability is received at the level of its position (1–7).
/// </summary>
public static class TestAbilityConfigs
{
    public static IReadOnlyDictionary<string, AbilityConfig> All { get; } = Enum.GetValues<AbilityType>().ToDictionary(
        type => type.ToString(),
        type => new AbilityConfig
        {
            Id = (int)type + 1,
            Name = type.ToString(),
            LevelValues = "[7.9, 8.5, 10, 12.25, 15]",
            ReloadTime = 30,
            RatioPercent = 40,
            TotalDuration = 5.5f,
            OneShotDuration = 0.5f,
            ActionCount = 3,
            RadiusPercent = 60,
            AvailableFrom = (int)type + 1,
        });
}
