/*
 * Plays the card shop as a tab of the whole menu, where its list is longer than the visible area.
 * Both tests prepare the player's cards, open the shop through its tab button and then send
 * pointer, wheel or tap input to the headless host. Positions are compared in screen coordinates,
 * since that is where the pointer moves and where the scroll view and the tab bar can be set
 * against each other. After each gesture that must not use a card, the player's slots are checked
 * to be still empty.
 */
using System.Numerics;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI.CardShop;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.CardShop;

/// <summary>The card list of the menu at the phone-shaped screen, played through the pointer and the wheel.</summary>
public sealed class MenuCardListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// game, and Dispose ends it.
    /// </summary>
    private readonly MenuGame _game = MenuGame.ReturningPlayer();

    private HeadlessHost Host => _game.Host;

    public void Dispose() => _game.Dispose();

    private VisualElement CardNamed(string name) =>
        Host.Find("all-card-container").Children.Single(c => c.Q<Image>("card-main-icon").ImagePath == CardElement.IconPathPrefix + name);

    /// <summary>
    /// Converts two opposite corners from panel to screen coordinates and rebuilds the rectangle
    /// from them, so a panel scale changes the size as well as the position. With a scale of 2 and
    /// no offset, (10, 20) to (30, 60) becomes x 20, y 40, width 40, height 80. The element must be
    /// attached to a panel.
    /// </summary>
    private static Rect OnScreen(VisualElement element)
    {
        Rect bound = element.WorldBound;
        Vector2 min = element.Panel!.PanelToScreen(new Vector2(bound.X, bound.Y));
        Vector2 max = element.Panel.PanelToScreen(new Vector2(bound.XMax, bound.YMax));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private void OpenCardShop()
    {
        _game.UntilMenuShown();
        Host.PressButton("card-shop-button");
        Host.Frames(2);
    }

    // The part of the screen where the list can be seen: inside the scroll view and above the tab bar.
    private bool FullyVisible(VisualElement element)
    {
        Rect card = OnScreen(element);
        Rect view = OnScreen(Host.Find("card-main-scroll-container"));
        float tabBarTop = OnScreen(Host.Find("card-shop-button")).Y;
        return card.Y >= view.Y && card.YMax <= view.YMax && card.YMax <= tabBarTop;
    }

    [Fact]
    public void The_last_row_of_cards_is_reached_by_the_wheel_and_the_first_again_by_dragging_and_a_drag_over_a_card_does_not_slot_it()
    {
        // The card is unlocked so that a tap could slot it; on a locked card the drag check below
        // would prove little.
        Card unlocked = _game.Player.Cards[0];
        _game.Player.EarnPrice(Card.Price);
        unlocked.TryIncreaseCurrentParts();
        OpenCardShop();
        VisualElement first = Host.Find("all-card-container").Children[0];
        VisualElement last = Host.Find("all-card-container").Children[^1];
        float firstTop = OnScreen(first).Y;
        // The last card has to start out of view, or the scrolling would show nothing.
        Assert.False(FullyVisible(last));

        Rect view = OnScreen(Host.Find("card-main-scroll-container"));
        // The wheel acts on what lies under the pointer, so the pointer is first moved over the
        // list.
        Host.Engine.Input.MovePointer(view.Center);
        Host.Frames(1);
        for (int notch = 0; notch < 10; notch++)
        {
            Host.Engine.Input.Scroll(-1f);
            Host.Frames(1);
        }

        Assert.True(FullyVisible(last), $"last card at {OnScreen(last)} in {view}");
        // The first row must have moved up, which shows that the list itself scrolled.
        Assert.True(OnScreen(first).Y < firstTop);

        // Drag the list down by more than its length, starting on the unlocked card of the first row.
        Vector2 start = OnScreen(CardNamed(unlocked.Name)).Center;
        Host.Engine.Input.PressPointer(start);
        Host.Frames(1);
        // Twenty steps of 40 px add up to 800 px, the point where the pointer is released below. A
        // frame after each step lets the list follow the movement as a drag.
        for (int step = 1; step <= 20; step++)
        {
            Host.Engine.Input.MovePointer(start + new Vector2(0f, step * 40f));
            Host.Frames(1);
        }

        Host.Engine.Input.ReleasePointer(start + new Vector2(0f, 800f));
        Host.Frames(2);
        // The drag is longer than the list, so an exact match with the starting position also
        // shows that the list stops at its top edge.
        Assert.Equal(firstTop, OnScreen(first).Y);
        Assert.All(_game.Player.CardSlots, slot => Assert.Null(slot.CurrentCard));

        // A tap on the same card still puts it into the slot.
        Host.Tap(CardNamed(unlocked.Name).Q<Button>(className: "card"));
        Assert.Same(unlocked, _game.Player.CardSlots[0].CurrentCard);
    }

    /// <summary>
    /// HeavyGuns gets a part and is unlocked, while HyperJump is left as it is and stays locked;
    /// the dialog must open for both.
    /// </summary>
    [Theory]
    [InlineData(nameof(HeavyGuns), false)]
    [InlineData(nameof(HyperJump), true)]
    public void The_info_button_opens_the_dialog_of_its_card_locked_or_not_and_never_slots_it(string cardName, bool locked)
    {
        if (!locked)
        {
            _game.Player.EarnPrice(Card.Price);
            _game.Player.Cards.Single(c => c.Name == cardName).TryIncreaseCurrentParts();
        }

        OpenCardShop();
        VisualElement card = CardNamed(cardName);
        // Confirms the setup on the screen before the info button is tapped.
        Assert.Equal(locked, card.ClassListContains(CardElement.LockCardClass));

        Host.Tap(card.Q<Button>("card-info"));
        Assert.Equal(Locale.__(CardElement.TitleKeyPrefix + Utilities.ToSnakeCase(cardName)), ((LocalizedLabel)Host.Find("", "card-info-header")).Text);
        Assert.All(_game.Player.CardSlots, slot => Assert.Null(slot.CurrentCard));

        // The slots are checked again after closing, since the tap on the close button must not
        // reach a card behind the dialog either.
        Host.Tap(Host.Find("", "card-info-close-button"));
        Host.Frames(2);
        Assert.False(Host.IsShown("", "card-info-header"));
        Assert.All(_game.Player.CardSlots, slot => Assert.Null(slot.CurrentCard));
    }
}
