using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// The store of a player nobody signed in: the progress row and the options row of the local database,
/// both read once when the saver is made and written back on every save. Every form is read at once, so
/// whatever cannot be read is known, reported and backed up before the first save.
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
        var problems = new List<string>();
        AccessLevels = Read(_playerSave.AccessLevels, ProgressForms.ReadAccessLevels, problems);
        // Every row ever written holds a bank: one that lost it reads as empty, so each currency starts at zero.
        BankAccount = Read(_playerSave.Bank ?? "{}", ProgressForms.ReadBank, problems);
        CardsData = Read(_playerSave.Cards, ProgressForms.ReadCards, problems);
        CardSlotsSaveDataList = Read(_playerSave.CardSlots, ProgressForms.ReadCardSlots, problems);
        AbilitiesData = Read(_playerSave.Abilities, ProgressForms.ReadAbilities, problems) ?? [];
        AbilitySlotsSaveDataList = Read(_playerSave.AbilitySlots, ProgressForms.ReadAbilitySlots, problems) ?? [];
        GlobalStatistics = Read(_playerSave.GlobalStatistics, ProgressForms.ReadStatistics, problems) ?? new Statistics();
        LevelStatistics = Read(_playerSave.LevelStatistics, ProgressForms.ReadLevelStatistics, problems) ?? new LevelStatistics();
        CurrentSkin = Read(_playerSave.Skins, ProgressForms.ReadSkins, problems) ?? Skins.DefaultSkinName;
        UpgradesSave = Read(_playerSave.Upgrades, ProgressForms.ReadUpgrades, problems);
        localStorage.ReportDamage(problems);
    }

    public DateTime LastSaveDateTime => _playerSave.LastSaveDateTime;

    public Dictionary<UpgradeGroup, int>? AccessLevels { get; }

    public Dictionary<Currency, long>? BankAccount { get; }

    public Dictionary<string, int>? CardsData { get; }

    public List<string>? CardSlotsSaveDataList { get; }

    public Dictionary<string, int>? AbilitiesData { get; }

    public List<string>? AbilitySlotsSaveDataList { get; }

    public Statistics GlobalStatistics { get; }

    public LevelStatistics LevelStatistics { get; }

    public string CurrentSkin { get; }

    public Dictionary<string, int>? UpgradesSave { get; }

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

    private static T? Read<T>(string? json, Func<string, ICollection<string>?, T> read, List<string> problems)
        where T : class =>
        json is null ? null : read(json, problems);
}
