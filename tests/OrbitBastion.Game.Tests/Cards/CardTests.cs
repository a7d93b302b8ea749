/*
 * Checks cards, their parts and their slots on a profile built from saved JSON. Each test prepares
 * a MemorySaver, lets ProfileHost load it and then works through the static CardsSlotController
 * and CardsController, which act on the current profile. A card gains levels from parts, changes
 * its value only while it sits in a slot, and needs at least one part to be slotted. In the saved
 * slots the text "null" marks an empty one. Several tests record events in one list, since their
 * order is part of what is checked.
 */
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Economy;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Cards;

public class CardTests
{
    /// <summary>
    /// Level 2 starts at 3 parts and level 3 at 3 + 5 = 8, where the card is complete. Seven parts
    /// are therefore level 2 with 7 - 3 = 4 of 5. A card without parts already reports level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 3, false)]
    [InlineData(2, 1, 2, 3, false)]
    [InlineData(3, 2, 0, 5, false)]
    [InlineData(7, 2, 4, 5, false)]
    [InlineData(8, 3, 0, null, true)]
    public void Parts_make_levels(int parts, int level, int countForLevel, int? limit, bool complete)
    {
        using var profile = new ProfileHost(new MemorySaver { CardsJson = $$"""{"HeavyGuns": {{parts}}}""" });
        Card card = profile.Player.GetCardByType<HeavyGuns>();

        Assert.Equal(level, card.GetLevelCard());
        Assert.Equal(countForLevel, card.CurrentCountForLevel);
        Assert.Equal(complete, card.IsMaxPartsReached);
        // A complete card has no next level, so its limit is left unchecked.
        if (limit is { } needed)
        {
            Assert.Equal(needed, card.LimitCardForLevel);
        }
    }

    [Fact]
    public void A_card_acts_only_while_slotted_and_a_locked_one_cannot_be()
    {
        using var profile = new ProfileHost(new MemorySaver { CardsJson = """{"HeavyGuns": 3}""", CardSlotsJson = """["null", "null"]""" });
        Card guns = profile.Player.GetCardByType<HeavyGuns>();
        Card radar = profile.Player.GetCardByType<ImprovedRadar>();
        int valueChanges = 0;
        guns.ValueChanged += () => valueChanges++;

        // The profile holds no radar parts, so the card is locked and the call leaves both slots
        // empty, although the card reports level 1.
        CardsSlotController.AddOrRemoveCardFromSlot(radar);
        Assert.Equal(1, radar.GetLevelCard());
        Assert.Equal(100f, radar.CurrentValue);
        Assert.All(profile.Player.CardSlots, slot => Assert.Null(slot.CurrentCard));

        Assert.Equal(100f, guns.CurrentValue);
        CardsSlotController.AddOrRemoveCardFromSlot(guns);
        // Three parts make level 2, worth 140 in a slot; outside one the value falls back to 100.
        Assert.Equal(140f, guns.CurrentValue);
        CardsSlotController.AddOrRemoveCardFromSlot(guns);
        Assert.Equal(100f, guns.CurrentValue);
        // One change for going in and one for coming out.
        Assert.Equal(2, valueChanges);
    }

    [Fact]
    public void A_tap_toggles_a_card_between_its_slot_and_the_first_empty_one()
    {
        using var profile = new ProfileHost(new MemorySaver
        {
            CardsJson = """{"HeavyGuns": 1, "HyperJump": 1}""",
            CardSlotsJson = """["null", "HeavyGuns", "HyperJump"]""",
        });
        List<CardSlot> slots = profile.Player.CardSlots;
        Card guns = profile.Player.GetCardByType<HeavyGuns>();
        var order = new List<string>();
        slots[1].CardSlotCleared += _ => order.Add("cleared");
        CardSlot.CardSlotStateChanged += () => order.Add("state");
        guns.ValueChanged += () => order.Add("value");

        CardsSlotController.AddOrRemoveCardFromSlot(guns);
        // The slot is emptied first, then the general slot event fires, and the card reports its
        // new value last.
        Assert.Equal(["cleared", "state", "value"], order);

        CardsSlotController.AddOrRemoveCardFromSlot(guns);
        // The card came out of the second slot but returns to the first, which is the earliest
        // empty one.
        Assert.Equal([guns, null, profile.Player.GetCardByType<HyperJump>()], slots.Select(slot => slot.CurrentCard));
    }

    [Fact]
    public void Saved_slots_holding_a_locked_card_stay_empty_and_an_unknown_name_fails()
    {
        using var profile = new ProfileHost(new MemorySaver { CardSlotsJson = """["HeavyGuns", "null"]""" });
        // No parts are saved, so HeavyGuns is locked. Its slot loses the card but is still owned,
        // which is why the count stays at 2.
        Assert.Equal(2, profile.Player.CardSlots.Count);
        Assert.All(profile.Player.CardSlots, slot => Assert.Null(slot.CurrentCard));

        Assert.Throws<InvalidOperationException>(() => CardsSlotController.MakeCardSlots(profile.Player.Cards, ["NoSuchCard"]));
    }

    [Fact]
    public void A_card_named_twice_in_the_saved_slots_sits_in_its_first_slot_and_the_later_slot_stays_empty_and_usable()
    {
        using var profile = new ProfileHost(new MemorySaver
        {
            CardsJson = """{"HeavyGuns": 1, "HyperJump": 1}""",
            CardSlotsJson = """["HeavyGuns", "HeavyGuns", "null"]""",
        });
        List<CardSlot> slots = profile.Player.CardSlots;
        Card guns = profile.Player.GetCardByType<HeavyGuns>();
        Card jump = profile.Player.GetCardByType<HyperJump>();
        Assert.Equal([guns, null, null], slots.Select(slot => slot.CurrentCard));

        // Taken out once, the card is out; the freed slots fill in order.
        CardsSlotController.AddOrRemoveCardFromSlot(guns);
        // A card held by both slots would still sit in the later one after a single removal.
        Assert.All(slots, slot => Assert.Null(slot.CurrentCard));
        CardsSlotController.AddOrRemoveCardFromSlot(jump);
        CardsSlotController.AddOrRemoveCardFromSlot(guns);
        Assert.Equal([jump, guns, null], slots.Select(slot => slot.CurrentCard));
    }

    [Theory]
    [InlineData(1, 50L, false)]
    [InlineData(2, 250L, false)]
    [InlineData(5, 9000L, false)]
    [InlineData(6, long.MaxValue, true)]
    public void Slots_cost_more_each_time_until_all_six_are_owned(int owned, long price, bool all)
    {
        // Builds a saved list of empty slots, such as ["null","null"] for two.
        string slots = "[" + string.Join(",", Enumerable.Repeat("\"null\"", owned)) + "]";
        using var profile = new ProfileHost(new MemorySaver { CardSlotsJson = slots, BankJson = """{"StarOre": 10000}""" });

        // With six slots owned there is nothing left to buy, and the price reads as the largest
        // long.
        Assert.Equal(price, CardsSlotController.CurrentCardSlotPriceValue);
        Assert.Equal(all, CardsSlotController.IsAllCardSlotsPurchased);
        if (!all)
        {
            int purchased = 0;
            CardsSlotController.CardSlotPurchased += () => purchased++;
            CardsSlotController.BuyNewCardSlot();
            // With two slots owned, buying leads to 3 slots, 10000 - 250 = 9750 ore and one event.
            Assert.Equal((owned + 1, 10000 - price, 1), (profile.Player.CardSlots.Count, profile.Player.GetCurrencyCount(Currency.StarOre), purchased));
        }
    }

    [Fact]
    public void A_part_unlocks_levels_pays_and_saves()
    {
        using var profile = new ProfileHost(new MemorySaver { BankJson = """{"StarOre": 100}""" });
        Card card = profile.Player.GetCardByType<SlowingField>();
        var events = new List<string>();
        Card.InfoRequested += (shown, headline) => events.Add($"{shown.Name} {headline}");
        card.CardUnlock += () => events.Add("unlock");
        card.LevelChanged += level => events.Add($"level {level}");
        card.CurrentPartsChanged += (current, needed) => events.Add($"parts {current}/{needed}");

        card.TryIncreaseCurrentParts();
        card.TryIncreaseCurrentParts();

        // The first part unlocks the card and asks for the new-card window, the second for the
        // upgrade one. The level is reported after each part, even though it stays at 1.
        Assert.Equal(["unlock", "SlowingField NewCard", "level 1", "parts 1/3", "SlowingField UpgradeCard", "level 1", "parts 2/3"], events);
        // Each part costs 20, so 100 falls to 60, and each is saved at once.
        Assert.Equal(60, profile.Player.GetCurrencyCount(Currency.StarOre));
        Assert.Equal(2, profile.Saver.SaveCount);
        Assert.Contains("\"SlowingField\":2", profile.Saver.CardsJson);
    }

    [Fact]
    public void The_eighth_part_completes_a_card_and_it_leaves_the_draw()
    {
        using var profile = new ProfileHost(new MemorySaver { CardsJson = """{"HeavyGuns": 7}""" });
        Card card = profile.Player.GetCardByType<HeavyGuns>();
        var events = new List<string>();
        card.MaxLevelReached += () => events.Add("max");
        card.CurrentPartsChanged += (current, needed) => events.Add($"parts {current}/{needed}");

        card.TryIncreaseCurrentParts();
        card.TryIncreaseCurrentParts();

        // On completion only the maximum is announced, with no parts event. The second call finds
        // the card full and changes nothing.
        Assert.Equal(["max"], events);
        Assert.Equal(8, card.TotalParts);
        // This is a single charge of 20, so the refused second part cost nothing.
        Assert.Equal(-20, profile.Player.GetCurrencyCount(Currency.StarOre));
        Assert.DoesNotContain(card, CardsController.GetNotMaxReachedCards());
    }

    [Fact]
    public void Bought_parts_go_only_to_incomplete_cards_evenly_until_all_are_complete()
    {
        // Five cards start complete, which leaves six in the draw.
        string five = """{"ImprovedReloadSystem": 8, "ExperiencedCaptain": 8, "SlowingField": 8, "SalesRepresentative": 8, "ScrapMetalCollector": 8}""";
        using var profile = new ProfileHost(new MemorySaver { CardsJson = five });
        int allPurchased = 0;
        CardsController.AllCardsPurchased += () => allPurchased++;
        var firstPicks = new Dictionary<string, int>();
        // Each pick comes from a new seed. Six cards over 600 picks should get about 100 each, and
        // 60 to 140 leaves room for chance.
        for (int seed = 1; seed <= 600; seed++)
        {
            profile.Host.Engine.Random.Reseed(seed);
            string name = CardsController.GetNotMaxReachedCards()[profile.Host.Engine.Random.Range(0, 6)].Name;
            firstPicks[name] = firstPicks.GetValueOrDefault(name) + 1;
        }

        Assert.Equal(6, firstPicks.Count);
        Assert.All(firstPicks.Values, count => Assert.InRange(count, 60, 140));

        var bought = new List<string>();
        // Buying returns null once no incomplete card is left, and that alone ends the loop.
        while (CardsController.BuyRandomCardPart() is { } card)
        {
            bought.Add(card.Name);
        }

        // Six cards without parts need 8 each, so 48 purchases; one part for a complete card would
        // break the count.
        Assert.Equal(6 * 8, bought.Count);
        Assert.DoesNotContain("SlowingField", bought);
        Assert.True(CardsController.IsAllCardsPurchased);
        // The event belongs to the last purchase only; the call that returned null must not raise
        // it again.
        Assert.Equal(1, allPurchased);
    }
}
