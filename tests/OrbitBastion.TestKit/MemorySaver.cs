/*
 * Passes progress through JSON strings: SaveProgress writes them with ProgressForms, and the
 * progress getters read them back through it on each access. A test can therefore set or inspect a
 * string directly, and the matching getter follows without a save. The last save time, the
 * tutorial reward flag and the save count are plain values with no JSON form.
 */
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.TestKit;

/// <summary>
/// A store held in memory that keeps each kind of progress in its JSON form, as a database row would, so
/// a save and a reload go through the same forms as the real stores. A null form reads as absent.
/// </summary>
public sealed class MemorySaver : ISaver
{
    public string? AccessLevelsJson { get; set; }

    public string? BankJson { get; set; }

    public string? CardsJson { get; set; }

    public string? CardSlotsJson { get; set; }

    public string? AbilitiesJson { get; set; }

    public string? AbilitySlotsJson { get; set; }

    public string? GlobalStatisticsJson { get; set; }

    public string? LevelStatisticsJson { get; set; }

    public string? SkinsJson { get; set; }

    public string? UpgradesJson { get; set; }

    /// <summary>
    /// Stays at DateTime.MinValue until a save or a test sets it; SaveProgress stamps it in UTC.
    /// </summary>
    public DateTime LastSaveDateTime { get; set; }

    public bool TutorialRewardReceived { get; set; }

    public int SaveCount { get; private set; }

    /// <summary>
    /// Null here means nothing was stored, which a caller can tell from a stored but empty
    /// dictionary.
    /// </summary>
    public Dictionary<UpgradeGroup, int>? AccessLevels => AccessLevelsJson is null ? null : ProgressForms.ReadAccessLevels(AccessLevelsJson);

    /// <summary>Like both real stores, every currency is supplied, a missing one as 0.</summary>
    public Dictionary<Currency, long>? BankAccount
    {
        get
        {
            Dictionary<Currency, long> account = BankJson is null ? [] : ProgressForms.ReadBank(BankJson);
            foreach (Currency currency in Enum.GetValues<Currency>())
            {
                // TryAdd keeps an amount that was read and fills only the gaps, so with no bank
                // JSON each currency comes out as 0.
                account.TryAdd(currency, 0);
            }

            return account;
        }
    }

    public Dictionary<string, int>? CardsData => CardsJson is null ? null : ProgressForms.ReadCards(CardsJson);

    public List<string>? CardSlotsSaveDataList => CardSlotsJson is null ? null : ProgressForms.ReadCardSlots(CardSlotsJson);

    /// <summary>
    /// Absent abilities, like absent ability slots, read as an empty collection, whereas absent
    /// cards, card slots, access levels and upgrades read as null.
    /// </summary>
    public Dictionary<string, int>? AbilitiesData => AbilitiesJson is null ? [] : ProgressForms.ReadAbilities(AbilitiesJson);

    public List<string>? AbilitySlotsSaveDataList => AbilitySlotsJson is null ? [] : ProgressForms.ReadAbilitySlots(AbilitySlotsJson);

    public Statistics GlobalStatistics => GlobalStatisticsJson is null ? new Statistics() : ProgressForms.ReadStatistics(GlobalStatisticsJson);

    public LevelStatistics LevelStatistics => LevelStatisticsJson is null ? new LevelStatistics() : ProgressForms.ReadLevelStatistics(LevelStatisticsJson);

    /// <summary>
    /// With no skin stored, the default skin's name is returned, so the result is not null in that
    /// case.
    /// </summary>
    public string CurrentSkin => SkinsJson is null ? Skins.DefaultSkinName : ProgressForms.ReadSkins(SkinsJson);

    public Dictionary<string, int>? UpgradesSave => UpgradesJson is null ? null : ProgressForms.ReadUpgrades(UpgradesJson);

    public void SaveProgress(SaveData saveData)
    {
        // Counted before any conversion, so a save that throws midway is still counted, and the
        // forms written before the failure stay replaced while the later ones keep their old
        // values.
        SaveCount++;
        LastSaveDateTime = DateTime.UtcNow;
        AccessLevelsJson = ProgressForms.WriteAccessLevels(saveData.AccessLevels);
        BankJson = ProgressForms.WriteBank(saveData.Bank);
        CardSlotsJson = ProgressForms.WriteCardSlots(saveData.CardSlots);
        CardsJson = ProgressForms.WriteCards(saveData.Cards);
        AbilitiesJson = ProgressForms.WriteAbilities(saveData.GetAbilitiesSaveDictionary());
        AbilitySlotsJson = ProgressForms.WriteAbilitySlots(saveData.GetAbilitySlotsSaveData());
        GlobalStatisticsJson = ProgressForms.WriteStatistics(saveData.GlobalStatistics);
        LevelStatisticsJson = ProgressForms.WriteLevelStatistics(saveData.LevelStatistics);
        UpgradesJson = ProgressForms.WriteUpgrades(saveData.Upgrades);
        SkinsJson = ProgressForms.WriteSkins(saveData.CurrentSkin);
        TutorialRewardReceived = saveData.TutorialRewardReceived;
    }
}
