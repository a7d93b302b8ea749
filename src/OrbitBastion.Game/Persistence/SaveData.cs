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
        CurrentSkin = saver.CurrentSkin;
        Upgrades = UpgradeController.MakeUpgrades(saver.UpgradesSave ?? []);
        GlobalStatistics = saver.GlobalStatistics;
        LevelStatistics = saver.LevelStatistics;
        TutorialRewardReceived = saver.TutorialRewardReceived;
    }
}
