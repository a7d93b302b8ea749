using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// The store of a player nobody signed in: the progress row and the options row of the local database,
/// both read once when the saver is made and written back on every save.
/// </summary>
public sealed class LocalSave : ISaver
{
    private readonly LocalStorage _localStorage;
    private readonly PlayerSave _playerSave;
    private readonly OptionData _optionData;

    public LocalSave()
        : this(LocalStorage.GetInstance())
    {
    }

    public LocalSave(LocalStorage localStorage)
    {
        _localStorage = localStorage;
        _playerSave = localStorage.GetPlayerSave();
        _optionData = localStorage.GetOptionsData();
    }

    public DateTime LastSaveDateTime => _playerSave.LastSaveDateTime;

    public Dictionary<UpgradeGroup, int>? AccessLevels => Read(_playerSave.AccessLevels, ProgressForms.ReadAccessLevels);

    public Dictionary<Currency, long>? BankAccount => Read(_playerSave.Bank, ProgressForms.ReadBank);

    public Dictionary<string, int>? CardsData => Read(_playerSave.Cards, ProgressForms.ReadCards);

    public List<string>? CardSlotsSaveDataList => Read(_playerSave.CardSlots, ProgressForms.ReadCardSlots);

    public Dictionary<string, int>? AbilitiesData => Read(_playerSave.Abilities, ProgressForms.ReadAbilities) ?? [];

    public List<string>? AbilitySlotsSaveDataList => Read(_playerSave.AbilitySlots, ProgressForms.ReadAbilitySlots) ?? [];

    public Statistics GlobalStatistics => Read(_playerSave.GlobalStatistics, ProgressForms.ReadStatistics) ?? new Statistics();

    public LevelStatistics LevelStatistics => Read(_playerSave.LevelStatistics, ProgressForms.ReadLevelStatistics) ?? new LevelStatistics();

    public string CurrentSkin => Read(_playerSave.Skins, ProgressForms.ReadSkins) ?? Skins.DefaultSkinName;

    public Dictionary<string, int>? UpgradesSave => Read(_playerSave.Upgrades, ProgressForms.ReadUpgrades);

    public bool TutorialRewardReceived => _optionData.TutorialRewardReceived;

    /// <summary>Writes the whole snapshot into the two rows; done when this returns.</summary>
    public void SaveProgress(SaveData saveData)
    {
        _playerSave.LastSaveDateTime = DateTime.UtcNow;
        _playerSave.AccessLevels = ProgressForms.WriteAccessLevels(saveData.AccessLevels);
        _playerSave.Bank = ProgressForms.WriteBank(saveData.Bank);
        _playerSave.CardSlots = ProgressForms.WriteCardSlots(saveData.CardSlots);
        _playerSave.Cards = ProgressForms.WriteCards(saveData.Cards);
        _playerSave.Abilities = ProgressForms.WriteAbilities(saveData.GetAbilitiesSaveDictionary());
        _playerSave.AbilitySlots = ProgressForms.WriteAbilitySlots(saveData.GetAbilitySlotsSaveData());
        _playerSave.GlobalStatistics = ProgressForms.WriteStatistics(saveData.GlobalStatistics);
        _playerSave.LevelStatistics = ProgressForms.WriteLevelStatistics(saveData.LevelStatistics);
        _playerSave.Upgrades = ProgressForms.WriteUpgrades(saveData.Upgrades);
        _playerSave.Skins = ProgressForms.WriteSkins(saveData.CurrentSkin);
        _optionData.TutorialRewardReceived = saveData.TutorialRewardReceived;
        // Both rows in one transaction: a save is never half written.
        _localStorage.UpdateModels(_playerSave, _optionData);
    }

    private static T? Read<T>(string? json, Func<string, T> read)
        where T : class =>
        json is null ? null : read(json);
}
