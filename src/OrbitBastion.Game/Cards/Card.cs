using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Cards;

/// <summary>
/// A passive bonus collected in parts bought with star ore. The first part unlocks it, further parts raise
/// it to level 3; it acts only while it sits in one of the player's slots.
/// </summary>
public abstract class Card
{
    /// <summary>The price of one part.</summary>
    public static readonly Price Price = new(Currency.StarOre, 20);

    /// <summary>Parts each level needs before the next: 3 complete level 1, 5 more complete level 2.</summary>
    public static readonly IReadOnlyList<int> ListLevels = [3, 5];

    protected Card(IReadOnlyDictionary<string, int> cardsData)
    {
        TotalParts = cardsData.TryGetValue(Name, out int parts) ? parts : 0;
    }

    /// <summary>Asks the screens to show the card information dialog after a part was added.</summary>
    public static event Action<Card, CardInfoLabelType>? InfoRequested;

    /// <summary>The first part was added.</summary>
    public event Action? CardUnlock;

    public event Action<int>? LevelChanged;

    /// <summary>The card's value may have changed: a part was added or it moved into or out of a slot.</summary>
    public event Action? ValueChanged;

    /// <summary>Parts collected within the level and parts that level needs.</summary>
    public event Action<int, int>? CurrentPartsChanged;

    public event Action? MaxLevelReached;

    /// <summary>The stable name: key in saves, slots and translations.</summary>
    public abstract string Name { get; }

    /// <summary>Index 0: the value while not in a slot; 1 to 3: the value at that level.</summary>
    public abstract IReadOnlyList<float> ValueForLevels { get; }

    /// <summary>Whether the card may be placed or removed during a battle.</summary>
    public abstract bool SetAnytime { get; }

    public abstract CardSpecialSymbolType SpecialSymbolType { get; }

    public int TotalParts { get; private set; }

    public bool IsLockCard => TotalParts <= 0;

    public bool IsMaxPartsReached => GetLevelCard() > ListLevels.Count;

    /// <summary>Parts the current level needs; only below the last level.</summary>
    public int LimitCardForLevel => ListLevels[GetLevelCard() - 1];

    /// <summary>Parts collected within the current level.</summary>
    public int CurrentCountForLevel
    {
        get
        {
            int level = GetLevelCard();
            int before = 0;
            for (int i = 0; i < level - 1; i++)
            {
                before += ListLevels[i];
            }

            return TotalParts - before;
        }
    }

    /// <summary>The value of the card's level while it is slotted, the neutral value otherwise.</summary>
    public float CurrentValue => IsInPlayerSlot() ? ValueForLevels[GetLevelCard()] : ValueForLevels[0];

    /// <summary>Level 1 up to 2 parts (and while locked), level 2 from 3 parts, level 3 from 8.</summary>
    public int GetLevelCard()
    {
        int level = 1;
        int sum = 0;
        foreach (int parts in ListLevels)
        {
            sum += parts;
            if (TotalParts < sum)
            {
                break;
            }

            level++;
        }

        return level;
    }

    /// <summary>Adds one bought part, pays for it and saves the game.</summary>
    public void TryIncreaseCurrentParts()
    {
        if (IsMaxPartsReached)
        {
            return;
        }

        CardInfoLabelType headline = CardInfoLabelType.UpgradeCard;
        if (IsLockCard)
        {
            CardUnlock?.Invoke();
            headline = CardInfoLabelType.NewCard;
        }

        TotalParts++;
        InfoRequested?.Invoke(this, headline);
        LevelChanged?.Invoke(GetLevelCard());
        ValueChanged?.Invoke();
        if (IsMaxPartsReached)
        {
            MaxLevelReached?.Invoke();
        }
        else
        {
            CurrentPartsChanged?.Invoke(CurrentCountForLevel, LimitCardForLevel);
        }

        App.Player.Spend(Price);
        App.Player.SaveGame();
    }

    public void InvokeValueChanged() => ValueChanged?.Invoke();

    /// <summary>Drops every subscriber of the shared event; each test starts a fresh game.</summary>
    internal static void ClearSubscribers() => InfoRequested = null;

    private bool IsInPlayerSlot()
    {
        foreach (CardSlot slot in App.Player.CardSlots)
        {
            if (slot.CurrentCard == this)
            {
                return true;
            }
        }

        return false;
    }
}
