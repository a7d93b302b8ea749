namespace OrbitBastion.Game.Cards;

/// <summary>One of the player's card slots; a card acts only while it sits in one.</summary>
public sealed class CardSlot
{
    /// <summary>Star-ore prices of the second to sixth slot.</summary>
    public static readonly IReadOnlyList<int> CardSlotsPrices = [50, 250, 1000, 3000, 9000];

    /// <summary>The content of some slot changed.</summary>
    public static event Action? CardSlotStateChanged;

    public event Action? ActiveCardSlotValueChanged;

    public event Action<Card>? SetCardEvent;

    public event Action<CardSlot>? CardSlotCleared;

    public Card? CurrentCard { get; private set; }

    /// <summary>Places <paramref name="card"/>; a locked card is refused.</summary>
    public void SetCard(Card card)
    {
        if (card.IsLockCard)
        {
            return;
        }

        CurrentCard = card;
        card.InvokeValueChanged();
        ActiveCardSlotValueChanged?.Invoke();
        SetCardEvent?.Invoke(card);
        CardSlotStateChanged?.Invoke();
    }

    public void RemoveCard()
    {
        Card? removed = CurrentCard;
        CurrentCard = null;
        ActiveCardSlotValueChanged?.Invoke();
        CardSlotCleared?.Invoke(this);
        CardSlotStateChanged?.Invoke();
        removed?.InvokeValueChanged();
    }

    /// <summary>Drops every subscriber of the shared event; each test starts a fresh game.</summary>
    internal static void ClearSubscribers() => CardSlotStateChanged = null;
}
