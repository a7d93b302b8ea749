using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// The player's whole progress in memory, as live objects. Filled from one store and written back to it;
/// every fill builds new objects.
/// </summary>
public sealed class SaveData
{
    public DateTime LastSaveDateTime { get; private set; }

    public Dictionary<UpgradeGroup, int> AccessLevels { get; private set; } = [];

    public Bank Bank { get; private set; } = null!;

    public List<CardSlot> CardSlots { get; private set; } = [];

    public List<Card> Cards { get; private set; } = [];

    public Dictionary<AbilityType, AbilitySetup> AbilitySetups { get; private set; } = [];

    /// <summary>The abilities in the selection slots, in the order of the battle buttons.</summary>
    public List<AbilityType> AbilitySlots { get; private set; } = [];

    public Statistics GlobalStatistics { get; private set; } = new();

    public LevelStatistics LevelStatistics { get; private set; } = new();

    public string CurrentSkin { get; private set; } = Skins.DefaultSkinName;

    public List<Upgrade> Upgrades { get; private set; } = [];

    public bool TutorialRewardReceived { get; set; }

    /// <summary>True for a snapshot of a store that was never saved.</summary>
    public bool IsBlankSave => LastSaveDateTime == default;

    /// <summary>Replaces everything from <paramref name="saver"/>; a store whose data does not parse throws.</summary>
    public void Fill(ISaver saver)
    {
        LastSaveDateTime = saver.LastSaveDateTime;
        AccessLevels = saver.AccessLevels ?? [];
        Bank = new Bank(saver.BankAccount);
        Cards = CardsController.MakeCards(saver.CardsData);
        CardSlots = CardsSlotController.MakeCardSlots(Cards, saver.CardSlotsSaveDataList);
        AbilitySetups = AbilityController.MakeAbilitySetups(saver.AbilitiesData);
        AbilitySlots = AbilityController.MakeAbilitySlots(AbilitySetups, saver.AbilitySlotsSaveDataList);
        CurrentSkin = saver.CurrentSkin;
        Upgrades = UpgradeController.MakeUpgrades(saver.UpgradesSave ?? []);
        GlobalStatistics = saver.GlobalStatistics;
        LevelStatistics = saver.LevelStatistics;
        TutorialRewardReceived = saver.TutorialRewardReceived;
    }

    /// <summary>The saved form of the abilities: name to level, −1 for one not received.</summary>
    public Dictionary<string, int> GetAbilitiesSaveDictionary() =>
        AbilitySetups.ToDictionary(entry => entry.Key.ToString(), entry => entry.Value.AbilityLevel.Level);

    /// <summary>The saved form of the selection slots: ability names in slot order.</summary>
    public List<string> GetAbilitySlotsSaveData() => AbilitySlots.Select(type => type.ToString()).ToList();
}
