using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Economy;

/// <summary>
/// The player's profile: every read and change of progress goes through it to the current save data. It
/// applies the rules that span several kinds of progress and keeps the statistics up with the battles.
/// </summary>
public sealed class Player
{
    /// <summary>Palladium from kills is paid six-fold.</summary>
    public const int PalladiumMultiplier = 6;

    /// <summary>Kill rewards the scrap-metal card boosts are worth this much more.</summary>
    public const float ScrapMetalBonusFactor = 1.75f;

    private readonly SaveSystem _saveSystem;
    private Upgrade _creditConverter = null!;
    private Upgrade _palladiumConverter = null!;
    private Upgrade _cheapWeapons = null!;
    private Upgrade _cheapArmor = null!;
    private Card _salesRepresentative = null!;
    private Card _scrapMetalCollector = null!;

    /// <summary>A profile over one store: its progress is filled from it and saved back to it.</summary>
    public Player(ISaver saver)
        : this(new SaveSystem(saver))
    {
    }

    /// <summary>A profile over the progress of <paramref name="saveSystem"/>, saved through it.</summary>
    public Player(SaveSystem saveSystem)
    {
        _saveSystem = saveSystem;
        BindSaveData();
        GameEpisode.GameEpisodeEnded += OnGameEpisodeEnded;
        GameEpisode.ExitedFromGameEpisode += AddGlobalStatistics;
        GameEpisode.WaveNumberChanged += OnWaveNumberChanged;
    }

    /// <summary>The shop discount of some group may have changed.</summary>
    public event Action? UpgradeProductsDiscountChanged;

    public SaveData SaveData => _saveSystem.SaveData;

    /// <summary>Owns the progress and the store it is written to.</summary>
    public SaveSystem SaveSystem => _saveSystem;

    public Bank Bank => SaveData.Bank;

    public List<Upgrade> Upgrades => SaveData.Upgrades;

    public Dictionary<UpgradeGroup, int> AccessLevels => SaveData.AccessLevels;

    public List<Card> Cards => SaveData.Cards;

    public List<CardSlot> CardSlots => SaveData.CardSlots;

    public Dictionary<AbilityType, AbilitySetup> AbilitySetups => SaveData.AbilitySetups;

    public List<AbilityType> AbilitySlots => SaveData.AbilitySlots;

    public int AbilitySlotsCount => AbilitySlots.Count;

    /// <summary>The received abilities, in ability order.</summary>
    public List<AbilityType> AvailableForSelectAbilityTypes =>
        AbilitySetups.Where(entry => entry.Value.AbilityLevel.Level >= 0).Select(entry => entry.Key).ToList();

    public Statistics GlobalStatistics => SaveData.GlobalStatistics;

    public LevelStatistics LevelStatistics => SaveData.LevelStatistics;

    public string CurrentSkin => SaveData.CurrentSkin;

    public bool TutorialRewardReceived => SaveData.TutorialRewardReceived;

    /// <summary>The endless mode opens once the first level is behind the player.</summary>
    public bool UnlimitedModIsUnlocked => LevelStatistics.TargetLevelNumber > 0;

    public long GetCurrencyCount(Currency currency) => Bank.GetCurrencyCount(currency);

    /// <summary>Pays <paramref name="price"/> as it is: wave income, level and placement rewards, starting credits.</summary>
    public void EarnPrice(Price price) => Bank.DoTransaction(price);

    /// <summary>Takes the price from the bank. Never refuses: every purchase path checks affordability first.</summary>
    public bool Spend(Price price)
    {
        Bank.DoTransaction(price with { Value = -price.Value });
        return true;
    }

    /// <summary>Pays a kill reward after conversion and returns what was paid.</summary>
    public Reward EarnReward(Reward reward)
    {
        Reward converted = ConvertReward(reward);
        foreach (Price price in converted.All)
        {
            Bank.DoTransaction(price);
        }

        return converted;
    }

    /// <summary>
    /// The converters raise each amount, the scrap-metal card may boost both by 1.75 (one draw per reward),
    /// and palladium is then paid six-fold; single precision throughout, as the balance was tuned.
    /// </summary>
    public Reward ConvertReward(Reward reward)
    {
        float bonus = Utilities.ProbabilityHappened(App.Engine.Random, _scrapMetalCollector.CurrentValue) ? ScrapMetalBonusFactor : 1f;
        long credits = Convert(reward.Credits.Value, _creditConverter);
        long palladium = Convert(reward.Palladium.Value, _palladiumConverter);
        long newCredits = (long)MathF.Ceiling(bonus * credits);
        long newPalladium = PalladiumMultiplier * (long)MathF.Ceiling(bonus * palladium);
        return new Reward(newCredits, newPalladium);
    }

    /// <summary>The shop discount in percent of a group's upgrades.</summary>
    public float UpgradeProductsDiscount(UpgradeGroup upgradeGroup)
    {
        float discount = upgradeGroup switch
        {
            UpgradeGroup.Attack => _cheapWeapons.CurrentValue,
            UpgradeGroup.Protection => _cheapArmor.CurrentValue,
            UpgradeGroup.Economy => 0f,
            _ => throw new ArgumentOutOfRangeException(nameof(upgradeGroup), upgradeGroup, "Unknown upgrade group."),
        };

        float card = _salesRepresentative.CurrentValue;
        return card > 0f ? discount + card : discount;
    }

    /// <summary>A group the save does not mention has access level 0.</summary>
    public int GetCurrentAccessLevel(UpgradeGroup upgradeGroup) => AccessLevels.GetValueOrDefault(upgradeGroup);

    public bool IsLevelAccessDenied(Upgrade upgrade) => GetCurrentAccessLevel(upgrade.Group) < upgrade.AccessLevelValue;

    /// <summary>Raises the group's access level and returns the upgrades it unlocks, in list order.</summary>
    public List<Upgrade> IncrementAccessLevel(UpgradeGroup upgradeGroup)
    {
        int level = GetCurrentAccessLevel(upgradeGroup) + 1;
        AccessLevels[upgradeGroup] = level;
        return Upgrades.Where(upgrade => upgrade.Group == upgradeGroup && upgrade.AccessLevelValue == level).ToList();
    }

    /// <summary>The upgrade of exactly type <typeparamref name="T"/>; throws when there is none.</summary>
    public T GetUpgradeByType<T>()
        where T : Upgrade => (T)Upgrades.First(upgrade => upgrade.GetType() == typeof(T));

    /// <summary>The card of exactly type <typeparamref name="T"/>; throws when there is none.</summary>
    public T GetCardByType<T>()
        where T : Card => (T)Cards.First(card => card.GetType() == typeof(T));

    /// <summary>Adds a slot holding the first received ability, even when that one already sits in a slot.</summary>
    public void IncreaseAbilitySlotsCount() => AbilitySlots.Add(AvailableForSelectAbilityTypes[0]);

    /// <summary>A level was won: move the selection or the target on, capped at the last level.</summary>
    public void IncrementCompletedLevelsCountIfPossible()
    {
        LevelStatistics statistics = LevelStatistics;
        if (App.CurrentSelectedLevelNumber != statistics.LimitedByCurrentLevelsCountTargetLevelNumber)
        {
            App.CurrentSelectedLevelNumber++;
        }
        else if (!statistics.AllLevelsCompleted)
        {
            statistics.TargetLevelNumber++;
            statistics.TargetLevelCompletedWaves = 0;
            App.CurrentSelectedLevelNumber = statistics.LimitedByCurrentLevelsCountTargetLevelNumber;
        }
    }

    public void SetTutorialRewardReceived(bool isReceived) => SaveData.TutorialRewardReceived = isReceived;

    /// <summary>Writes the whole progress to the store.</summary>
    public void SaveGame() => _saveSystem.SaveAsync();

    /// <summary>
    /// Picks the store again for the account now signed in (loading its progress when asked), rebuilds
    /// the shop over the new progress and reopens the menu.
    /// </summary>
    public void ReplaceSaver(bool loadDataFromNewSaver)
    {
        ChangeSaver(loadDataFromNewSaver);
        App.OnSaveChangedReinit();
        App.StartMenuScene();
    }

    /// <summary>Picks the store again for the account now signed in, loading its progress when asked.</summary>
    public void ChangeSaver(bool loadDataFromNewSaver)
    {
        _saveSystem.ReinitSaver(loadDataFromNewSaver);
        if (loadDataFromNewSaver)
        {
            RebindSaveData();
        }
    }

    /// <summary>Replaces the progress in memory with that of <paramref name="store"/>, keeping the current store.</summary>
    public void LoadProgressFrom(ISaver store)
    {
        _saveSystem.FillFrom(store);
        RebindSaveData();
    }

    private void RebindSaveData()
    {
        _cheapWeapons.Changed -= RaiseDiscountChanged;
        _cheapArmor.Changed -= RaiseDiscountChanged;
        _salesRepresentative.ValueChanged -= RaiseDiscountChanged;
        BindSaveData();
    }

    private static long Convert(long amount, Upgrade converter) => (long)((converter.CurrentValue + 100f) * amount / 100f);

    /// <summary>Finds the six upgrades and cards the profile's rules use in the current save data.</summary>
    private void BindSaveData()
    {
        _creditConverter = GetUpgradeByType<CreditConverter>();
        _palladiumConverter = GetUpgradeByType<PalladiumConverter>();
        _cheapWeapons = GetUpgradeByType<CheapWeapons>();
        _cheapArmor = GetUpgradeByType<CheapArmor>();
        _salesRepresentative = GetCardByType<SalesRepresentative>();
        _scrapMetalCollector = GetCardByType<ScrapMetalCollector>();
        _cheapWeapons.Changed += RaiseDiscountChanged;
        _cheapArmor.Changed += RaiseDiscountChanged;
        _salesRepresentative.ValueChanged += RaiseDiscountChanged;
    }

    private void RaiseDiscountChanged() => UpgradeProductsDiscountChanged?.Invoke();

    private void OnGameEpisodeEnded(Statistics statistics, bool levelCompleted) => AddGlobalStatistics(statistics);

    /// <summary>Only the endless mode keeps totals; a battle raises exactly one of its two ending events.</summary>
    private void AddGlobalStatistics(Statistics statistics)
    {
        if (App.GameMod != GameMod.Unlimited)
        {
            return;
        }

        GlobalStatistics.PalladiumReceived += statistics.PalladiumReceived;
        GlobalStatistics.EnemiesDestroyed += statistics.EnemiesDestroyed;
    }

    private void OnWaveNumberChanged(int waveNumber)
    {
        switch (App.GameMod)
        {
            case GameMod.Levels:
                LevelStatistics statistics = LevelStatistics;
                if (statistics.CurrentLevelIsTarget && statistics.TargetLevelCompletedWaves < waveNumber)
                {
                    statistics.TargetLevelCompletedWaves = waveNumber - 1;
                }

                break;
            case GameMod.Unlimited:
                GlobalStatistics.MaxWave = Math.Max(GlobalStatistics.MaxWave, waveNumber);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(waveNumber), App.GameMod, "Unknown game mode.");
        }
    }
}
