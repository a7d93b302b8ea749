/*
 * Draws one slot and swaps its content when the slot reports a card set or cleared. The
 * constructor subscribes and then passes a card already in the slot through the same handler as
 * the event.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI.CardShop;

/// <summary>One card slot: empty, or holding the element of the card placed in it.</summary>
public sealed class CardSlotElement
{
    public const string TemplatePath = "UI Toolkit/Templates/Card/EmptySlot/EmptySlot";

    private readonly CardSlot _cardSlot;
    private CardElement? _cardElement;

    public CardSlotElement(CardSlot cardSlot)
    {
        _cardSlot = cardSlot;
        Element = App.Engine.UI.Assets.LoadLayout(TemplatePath).Instantiate();
        _cardSlot.SetCardEvent += OnSetCard;
        _cardSlot.CardSlotCleared += OnCleared;
        if (_cardSlot.CurrentCard is { } card)
        {
            OnSetCard(card);
        }
    }

    /// <summary>The slot's element.</summary>
    public VisualElement Element { get; }

    /// <summary>Stops following the slot and its card.</summary>
    public void Unsubscribe()
    {
        _cardSlot.SetCardEvent -= OnSetCard;
        _cardSlot.CardSlotCleared -= OnCleared;
        _cardElement?.Unsubscribe();
        _cardElement = null;
    }

    private void OnSetCard(Card card)
    {
        // The old card element is unsubscribed before it is dropped, since its event subscriptions
        // would otherwise keep it reacting.
        _cardElement?.Unsubscribe();
        Element.Clear();
        _cardElement = new CardElement(card);
        Element.Add(_cardElement.GetCard());
    }

    private void OnCleared(CardSlot slot)
    {
        // Setting a card wiped the template's own content, so the empty look comes from a new
        // CardSlotElement, which also follows the slot from here on.
        Element.Clear();
        Unsubscribe();
        Element.Add(new CardSlotElement(slot).Element);
    }
}
