using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Economy;

/// <summary>Level-mode progress: the first level not yet completed and the waves completed in it.</summary>
public sealed class LevelStatistics
{
    public const int TargetLevelNumberDefaultValue = 1;

    public const int TargetLevelCompletedWavesDefaultValue = 0;

    public int TargetLevelNumber { get; set; } = TargetLevelNumberDefaultValue;

    public int TargetLevelCompletedWaves { get; set; } = TargetLevelCompletedWavesDefaultValue;

    /// <summary>The target level, but never past the last level of the database; setting writes the target.</summary>
    public int LimitedByCurrentLevelsCountTargetLevelNumber
    {
        get
        {
            int levelsCount = App.LevelsCount;
            return levelsCount < TargetLevelNumber ? levelsCount : TargetLevelNumber;
        }
        set => TargetLevelNumber = value;
    }

    /// <summary>True once the target has moved past the last level of the database.</summary>
    public bool AllLevelsCompleted => App.LevelsCount < TargetLevelNumber;

    public bool CurrentLevelIsTarget => TargetLevelNumber == App.CurrentSelectedLevelNumber;

    /// <summary>The saved form, in the order the stores keep it.</summary>
    public Dictionary<string, object> ToDictionary() => new()
    {
        [nameof(TargetLevelNumber)] = TargetLevelNumber,
        [nameof(TargetLevelCompletedWaves)] = TargetLevelCompletedWaves,
    };
}
