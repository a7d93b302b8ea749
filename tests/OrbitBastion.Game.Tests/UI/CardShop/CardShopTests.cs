/*
 * Drives the card shop screen inside a ScreenHost and checks what a player would see: texts, style
 * classes, enabled buttons and slot contents. Each test builds its own host, sets up the player's
 * currency and cards, opens CardShopUIBehaviour on the shared layout and then acts through taps or
 * direct purchases. The helpers tie a Card of the player to its element on the screen, so the
 * model and the display can be compared after each step. Two tests run the host in battle mode,
 * where centring and slot changes follow their own rules.
 */
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.UI;
using OrbitBastion.Game.UI.CardShop;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.UI.CardShop;

public sealed class CardShopTests
{
    private const string Layout = "UIToolkit/CardShopScreen";

    /// <summary>
    /// Recognises a card by the path of its main icon, the shared prefix plus the card's name.
    /// Single makes the lookup throw when no element, or more than one, shows that icon.
    /// </summary>
    private static VisualElement CardInCollection(ScreenHost screens, string cardName) =>
        screens.Host.Find("all-card-container").Children
            .Single(c => c.Q<Image>("card-main-icon").ImagePath == CardElement.IconPathPrefix + cardName);

    /// <summary>
    /// Earns the price of one part first, so the purchase does not depend on what the player
    /// already owns. The result of the purchase is not checked here; a refused one shows up in the
    /// caller's later assertions.
    /// </summary>
    private static void Unlock(ScreenHost screens, Card card)
    {
        screens.Player.EarnPrice(Card.Price);
        card.TryIncreaseCurrentParts();
    }

    [Fact]
    public void The_part_button_follows_the_star_ore_and_a_first_part_unlocks_the_card_with_the_new_card_dialog()
    {
        using var screens = new ScreenHost();
        // 19 is one short of the price of 20 asserted below, so the button must start disabled.
        screens.Player.EarnPrice(new Price(Currency.StarOre, 19));
        screens.Open<CardShopUIBehaviour>(Layout);
        var buy = (Button)screens.Host.Find("buy-new-card");
        Assert.False(buy.EnabledSelf);
        Assert.Equal("20", screens.Text("price-of-a-new-card"));
        Assert.Equal("50", screens.Text("price-of-a-new-slot"));
        Assert.Equal("0/1", screens.Text("active-slots-value"));
        Assert.Equal(11, screens.Host.Find("all-card-container").ChildCount);

        // 19 + 1 reaches the price exactly. The tap then spends all 20, which leaves 0 and
        // disables the button again.
        screens.Player.EarnPrice(new Price(Currency.StarOre, 1));
        Assert.True(buy.EnabledSelf);
        screens.Host.Tap(buy);

        // The test does not fix which card is bought, so it picks out the one card that now has a
        // part and uses its name in the checks below.
        Card bought = Assert.Single(screens.Player.Cards, c => c.TotalParts == 1);
        Assert.Equal(0, screens.Player.GetCurrencyCount(Currency.StarOre));
        Assert.False(buy.EnabledSelf);
        Assert.Equal(Locale.__(CardInfoModal.NewCardTitleKey), ((LocalizedLabel)screens.Host.Find("", "card-info-label")).Text);
        Assert.Equal(Locale.__(CardElement.TitleKeyPrefix + Utilities.ToSnakeCase(bought.Name)), ((LocalizedLabel)screens.Host.Find("", "card-info-header")).Text);
        Assert.DoesNotContain(CardElement.LockCardClass, CardInCollection(screens, bought.Name).GetClasses());
        Assert.All(screens.Player.Cards.Where(c => c != bought), c => Assert.Contains(CardElement.LockCardClass, CardInCollection(screens, c.Name).GetClasses()));
    }

    [Fact]
    public void In_a_battle_the_slots_and_the_collection_sit_in_the_middle_of_the_screen()
    {
        using var screens = new ScreenHost(inBattle: true);
        screens.Open<CardShopUIBehaviour>(Layout);
        foreach (string grid in (string[])["active-card-container", "all-card-container"])
        {
            VisualElement container = screens.Host.Find(grid);
            // Gaps between the container's edges and its outermost children; Min and Max make this
            // work over several rows. In a container from 0 to 400 with children from 50 to 350,
            // both gaps are 50. An empty container would make Min throw, so the grid must have
            // children.
            float left = container.Children.Min(c => c.WorldBound.X) - container.WorldBound.X;
            float right = container.WorldBound.XMax - container.Children.Max(c => c.WorldBound.XMax);
            Assert.True(MathF.Abs(left - right) < 1f, $"{grid}: {left} px on the left, {right} px on the right");
        }
    }

    [Fact]
    public void Complete_cards_read_maximum_and_once_all_are_complete_the_part_button_goes()
    {
        using var screens = new ScreenHost();
        screens.Open<CardShopUIBehaviour>(Layout);
        foreach (Card card in screens.Player.Cards)
        {
            // Buys part after part until the card is complete. The loop ends only because each
            // purchase moves the card on, which is why Unlock supplies the money each time.
            while (!card.IsMaxPartsReached)
            {
                Unlock(screens, card);
            }

            screens.Host.Frames(1);

            Assert.Equal(Locale.__(CardElement.MaximumReachedKey), ((LocalizedLabel)CardInCollection(screens, card.Name).Q("card-parts")).Text);
            // The button must stay while any card is incomplete and be hidden exactly after the
            // last card in the player's list, so both sides are true only in the final round.
            Assert.Equal(card == screens.Player.Cards[^1], !screens.Host.IsShown("buy-new-card"));
        }
    }

    [Fact]
    public void In_a_battle_a_card_changeable_any_time_toggles_in_its_slot_and_another_shakes_and_stays()
    {
        using var screens = new ScreenHost(inBattle: true);
        var heavyGuns = screens.Player.GetCardByType<HeavyGuns>();
        var hyperJump = screens.Player.GetCardByType<HyperJump>();
        // Both cards are unlocked before the screen opens, so a refused tap later cannot be put
        // down to a locked card.
        Unlock(screens, heavyGuns);
        Unlock(screens, hyperJump);
        screens.Open<CardShopUIBehaviour>(Layout);

        VisualElement hyper = CardInCollection(screens, nameof(HyperJump));
        Assert.Contains(CardElement.ForbiddenSetAnytimeClass, hyper.GetClasses());
        screens.Host.Tap(hyper.Q<Button>(className: "card"));
        // The refusal has two sides: the card shakes, and the only slot stays empty.
        Assert.Contains(AnimationEffects.ShakingAnimationLaunchedClass, hyper.GetClasses());
        Assert.Null(screens.Player.CardSlots[0].CurrentCard);

        VisualElement guns = CardInCollection(screens, nameof(HeavyGuns));
        screens.Host.Tap(guns.Q<Button>(className: "card"));
        Assert.Same(heavyGuns, screens.Player.CardSlots[0].CurrentCard);
        Assert.Contains(CardElement.CardActiveClass, guns.Q<Button>(className: "card").GetClasses());
        Assert.Equal("1/1", screens.Text("active-slots-value"));
        Assert.Single(screens.Host.Find("active-card-container").Query(className: "card"));

        // 50 is the price of the second slot. Once it is bought, the total goes from 1 to 2 and
        // the next slot costs 250.
        screens.Player.EarnPrice(new Price(Currency.StarOre, 50));
        screens.Host.Tap("open-new-cell");
        Assert.Equal("1/2", screens.Text("active-slots-value"));
        Assert.Equal("250", screens.Text("price-of-a-new-slot"));

        // A second tap on the same card takes it out of its slot. The bought slot remains, so the
        // counter reads 0/2.
        screens.Host.Tap(guns.Q<Button>(className: "card"));
        Assert.Null(screens.Player.CardSlots[0].CurrentCard);
        Assert.DoesNotContain(CardElement.CardActiveClass, guns.Q<Button>(className: "card").GetClasses());
        Assert.Empty(screens.Host.Find("active-card-container").Query(className: "card"));
        Assert.Equal("0/2", screens.Text("active-slots-value"));
    }
}
