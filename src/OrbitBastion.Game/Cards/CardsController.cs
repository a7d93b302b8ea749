using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Cards;

/// <summary>Builds the player's cards and tells when the collection is complete.</summary>
public static class CardsController
{
    /// <summary>Raised when the last incomplete card reaches its maximum.</summary>
    public static event Action? AllCardsPurchased;

    /// <summary>True when no card of the player is below its maximum.</summary>
    public static bool IsAllCardsPurchased => GetNotMaxReachedCards().Count == 0;

    /// <summary>The eleven cards in their fixed order, each with its saved parts.</summary>
    public static List<Card> MakeCards(IReadOnlyDictionary<string, int>? cardsData)
    {
        IReadOnlyDictionary<string, int> data = cardsData ?? new Dictionary<string, int>();
        List<Card> cards =
        [
            new ImprovedReloadSystem(data),
            new ExperiencedCaptain(data),
            new SlowingField(data),
            new SalesRepresentative(data),
            new ScrapMetalCollector(data),
            new TeamOfEngineers(data),
            new ExperiencedGuidance(data),
            new ImprovedRadar(data),
            new HeavyDutyHousing(data),
            new HyperJump(data),
            new HeavyGuns(data),
        ];
        foreach (Card card in cards)
        {
            card.MaxLevelReached += () => OnCardMaxLevelReached(cards);
        }

        return cards;
    }

    /// <summary>The player's cards still below their maximum, locked ones included, in list order.</summary>
    public static List<Card> GetNotMaxReachedCards() => App.Player.Cards.Where(card => !card.IsMaxPartsReached).ToList();

    /// <summary>The card shop's part purchase: one part for a card drawn uniformly among the incomplete ones.</summary>
    /// <returns>The card that got the part, or null when every card is complete.</returns>
    public static Card? BuyRandomCardPart()
    {
        List<Card> candidates = GetNotMaxReachedCards();
        if (candidates.Count == 0)
        {
            return null;
        }

        Card card = candidates[App.Engine.Random.Range(0, candidates.Count)];
        card.TryIncreaseCurrentParts();
        return card;
    }

    /// <summary>Drops every subscriber; each test starts a fresh game.</summary>
    internal static void ClearSubscribers() => AllCardsPurchased = null;

    private static void OnCardMaxLevelReached(List<Card> cards)
    {
        if (cards.All(card => card.IsMaxPartsReached))
        {
            AllCardsPurchased?.Invoke();
        }
    }
}
