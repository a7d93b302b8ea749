/*
 * Fills the shop screen from the player's slots and cards and routes the two purchase buttons to
 * their controllers. OnEnable looks up the elements, subscribes, and builds one element per slot
 * and per card. OnDisable removes the screen's handlers, unsubscribes the listed elements and
 * empties the three lists, so the next enable starts with none. Balance and purchase events lead
 * to the refresh methods, which read the current state anew and keep no counts of their own.
 */
using System.Globalization;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.UI.CardShop;

/// <summary>
/// The card shop: the player's slots with their cards, the collection of all cards, and the two
/// star-ore purchases (a random card part, the next slot). Built afresh each time it is enabled.
/// </summary>
public sealed class CardShopUIBehaviour : UIBehaviour
{
    private readonly List<CardSlotElement> _slotElements = [];
    private readonly List<CardElement> _cardElements = [];
    /// <summary>
    /// Slots whose counter event this screen follows, kept so that OnDisable detaches from exactly
    /// those, whatever the player's list holds by then.
    /// </summary>
    private readonly List<CardSlot> _countedSlots = [];
    private VisualElement _activeCards = null!;
    private VisualElement _allCards = null!;
    private Label _activeSlotsValue = null!;
    private Button _buyNewCard = null!;
    private Button _openNewCell = null!;
    private Label _priceOfNewSlot = null!;

    protected override void OnEnable()
    {
        VisualElement root = Root;
        _activeCards = root.Q("active-card-container");
        _allCards = root.Q("all-card-container");
        _activeSlotsValue = root.Q<Label>("active-slots-value");
        _buyNewCard = root.Q<Button>("buy-new-card");
        _openNewCell = root.Q<Button>("open-new-cell");
        root.Q<Label>("price-of-a-new-card").Text = Card.Price.Value.ToString(CultureInfo.InvariantCulture);
        _priceOfNewSlot = root.Q<Label>("price-of-a-new-slot");
        RefreshSlotPrice();
        // The purchase events tell of later changes only, so a player who already owns everything
        // needs the buttons hidden here.
        _openNewCell.EnableInClassList(DisplayNoneClass, CardsSlotController.IsAllCardSlotsPurchased);
        _buyNewCard.EnableInClassList(DisplayNoneClass, CardsController.IsAllCardsPurchased);

        _buyNewCard.Clicked += OnBuyNewCard;
        _openNewCell.Clicked += OnOpenNewCell;
        Bank.AccountChanged += OnAccountChanged;
        CardsSlotController.CardSlotPurchased += OnCardSlotPurchased;
        CardsController.AllCardsPurchased += OnAllCardsPurchased;
        Card.InfoRequested += OnCardInfoRequested;

        // Elements are appended below, so anything left in the container from the layout or an
        // earlier enable would show beside them.
        _activeCards.Clear();
        foreach (CardSlot slot in App.Player.CardSlots)
        {
            AddSlot(slot);
        }

        _allCards.Clear();
        foreach (Card card in App.Player.Cards)
        {
            var element = new CardElement(card);
            _cardElements.Add(element);
            _allCards.Add(element.GetCard());
        }

        RefreshSlotCounter();
        RefreshButtons();
        // The width is taken on a geometry change, because the root may not have been laid out yet
        // at this point.
        root.RegisterCallback<GeometryChangedEvent>(FitScrollToRoot);
    }

    protected override void OnDisable()
    {
        _buyNewCard.Clicked -= OnBuyNewCard;
        _openNewCell.Clicked -= OnOpenNewCell;
        Bank.AccountChanged -= OnAccountChanged;
        CardsSlotController.CardSlotPurchased -= OnCardSlotPurchased;
        CardsController.AllCardsPurchased -= OnAllCardsPurchased;
        Card.InfoRequested -= OnCardInfoRequested;
        // Needed when the screen is disabled before its first geometry change; after that the
        // handler has already removed itself.
        Root.UnregisterCallback<GeometryChangedEvent>(FitScrollToRoot);
        foreach (CardSlot slot in _countedSlots)
        {
            slot.ActiveCardSlotValueChanged -= RefreshSlotCounter;
        }

        foreach (CardSlotElement element in _slotElements)
        {
            element.Unsubscribe();
        }

        foreach (CardElement element in _cardElements)
        {
            element.Unsubscribe();
        }

        _countedSlots.Clear();
        _slotElements.Clear();
        _cardElements.Clear();
    }

    /// <summary>
    /// Serves both the slots present at enable and one bought later, so each is recorded for
    /// OnDisable in the same way.
    /// </summary>
    private void AddSlot(CardSlot slot)
    {
        var element = new CardSlotElement(slot);
        _slotElements.Add(element);
        slot.ActiveCardSlotValueChanged += RefreshSlotCounter;
        _countedSlots.Add(slot);
        _activeCards.Add(element.Element);
    }

    private void OnBuyNewCard() => CardsController.BuyRandomCardPart();

    private void OnOpenNewCell()
    {
        // The bought slot is added to the existing row without rebuilding it, and the counter is
        // refreshed by hand because its total changes: with 2 cards in 3 slots, one more empty
        // slot in the player's list turns "2/3" into "2/4".
        CardSlot slot = CardsSlotController.BuyNewCardSlot();
        AddSlot(slot);
        RefreshSlotCounter();
    }

    private void OnAccountChanged(Currency currency, long balance)
    {
        // Both purchases are checked against star ore, so a change in another currency can't alter
        // which buttons are enabled.
        if (currency == Currency.StarOre)
        {
            RefreshButtons();
        }
    }

    private void OnCardSlotPurchased()
    {
        // A purchase can use up the last slot or change the price, so visibility, price text and
        // enabled state are all worked out again.
        _openNewCell.EnableInClassList(DisplayNoneClass, CardsSlotController.IsAllCardSlotsPurchased);
        RefreshSlotPrice();
        RefreshButtons();
    }

    private void OnAllCardsPurchased() => _buyNewCard.AddToClassList(DisplayNoneClass);

    private static void OnCardInfoRequested(Card card, CardInfoLabelType type) => CardInfoModal.Show(card, type);

    private void RefreshSlotPrice()
    {
        // The price of a slot beyond the last one is meaningless; the button is hidden then.
        _priceOfNewSlot.Text = CardsSlotController.IsAllCardSlotsPurchased
            ? string.Empty
            : CardsSlotController.CurrentCardSlotPriceValue.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshSlotCounter()
    {
        List<CardSlot> slots = App.Player.CardSlots;
        int holding = slots.Count(slot => slot.CurrentCard is not null);
        _activeSlotsValue.Text = holding.ToString(CultureInfo.InvariantCulture) + "/" + slots.Count.ToString(CultureInfo.InvariantCulture);
    }

    private void RefreshButtons()
    {
        long starOre = App.Player.GetCurrencyCount(Currency.StarOre);
        _buyNewCard.SetEnabled(starOre >= Card.Price.Value);
        // The ownership check comes first, so the slot price is not read once no slot is left to
        // buy. A balance equal to the price is enough: 50 star ore enables a purchase at 50.
        _openNewCell.SetEnabled(!CardsSlotController.IsAllCardSlotsPurchased && starOre >= CardsSlotController.CurrentCardSlotPriceValue);
    }

    /// <summary>
    /// Runs once per enable: it copies the root's width to the scroll container, if the layout has
    /// one, then removes itself, so later geometry changes leave that width alone.
    /// </summary>
    private void FitScrollToRoot(GeometryChangedEvent evt)
    {
        if (Root.TryQ("card-main-scroll-container") is { } scroll)
        {
            scroll.Style.Width = Root.Layout.Width;
        }

        Root.UnregisterCallback<GeometryChangedEvent>(FitScrollToRoot);
    }
}
