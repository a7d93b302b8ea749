using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Persistence;

/// <summary>A store of the player's progress: the local database or the cloud tree.</summary>
public interface ISaver
{
    /// <summary>Writes the whole snapshot to the store.</summary>
    void SaveProgress(SaveData saveData);

    /// <summary>When the store was last saved; the zero date-time when never.</summary>
    DateTime LastSaveDateTime { get; }

    Dictionary<UpgradeGroup, int>? AccessLevels { get; }

    Dictionary<Currency, long>? BankAccount { get; }

    Dictionary<string, int>? CardsData { get; }

    List<string>? CardSlotsSaveDataList { get; }

    Dictionary<string, int>? AbilitiesData { get; }

    List<string>? AbilitySlotsSaveDataList { get; }

    Statistics GlobalStatistics { get; }

    LevelStatistics LevelStatistics { get; }

    string CurrentSkin { get; }

    Dictionary<string, int>? UpgradesSave { get; }

    bool TutorialRewardReceived { get; }
}
