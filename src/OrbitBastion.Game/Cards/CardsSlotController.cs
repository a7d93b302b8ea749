using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Cards;

/// <summary>Builds the player's card slots, sells new ones and moves cards in and out of them.</summary>
public static class CardsSlotController
{
    public const int NumberOfFreeSlots = 1;

    /// <summary>How a save writes an empty slot.</summary>
    public const string NullStringValue = "null";

    /// <summary>A slot was bought.</summary>
    public static event Action? CardSlotPurchased;

    public static int MaxCardSlotAvailable => CardSlot.CardSlotsPrices.Count + NumberOfFreeSlots;

    public static bool IsAllCardSlotsPurchased => App.Player.CardSlots.Count >= MaxCardSlotAvailable;

    /// <summary>The star-ore price of the next slot; the largest value once every slot is owned.</summary>
    public static long CurrentCardSlotPriceValue =>
        IsAllCardSlotsPurchased ? long.MaxValue : CardSlot.CardSlotsPrices[App.Player.CardSlots.Count - 1];

    /// <summary>
    /// One slot per saved entry, in order; a new profile owns one empty slot. A locked card is refused
    /// and leaves its slot empty; a name that is no card throws.
    /// </summary>
    public static List<CardSlot> MakeCardSlots(IReadOnlyList<Card> playerCards, IReadOnlyList<string>? cardSlotsSaveDataList)
    {
        IReadOnlyList<string> saved = cardSlotsSaveDataList ?? [NullStringValue];
        var slots = new List<CardSlot>(saved.Count);
        foreach (string name in saved)
        {
            var slot = new CardSlot();
            slots.Add(slot);
            if (name != NullStringValue)
            {
                Card card = playerCards.FirstOrDefault(c => c.Name == name)
                    ?? throw new InvalidOperationException($"A saved card slot holds the unknown card \"{name}\".");
                slot.SetCard(card);
            }
        }

        return slots;
    }

    /// <summary>Pays for and appends a new empty slot; the shop offers it only while affordable.</summary>
    public static CardSlot BuyNewCardSlot()
    {
        App.Player.Spend(new Price(Currency.StarOre, CurrentCardSlotPriceValue));
        var slot = new CardSlot();
        App.Player.CardSlots.Add(slot);
        CardSlotPurchased?.Invoke();
        return slot;
    }

    /// <summary>A tap on a card: out of its slot, or into the first empty slot when there is one.</summary>
    public static void AddOrRemoveCardFromSlot(Card card)
    {
        List<CardSlot> slots = App.Player.CardSlots;
        CardSlot? holding = slots.FirstOrDefault(slot => slot.CurrentCard == card);
        if (holding is not null)
        {
            holding.RemoveCard();
            return;
        }

        slots.FirstOrDefault(slot => slot.CurrentCard is null)?.SetCard(card);
    }

    /// <summary>Drops every subscriber; each test starts a fresh game.</summary>
    internal static void ClearSubscribers() => CardSlotPurchased = null;
}
