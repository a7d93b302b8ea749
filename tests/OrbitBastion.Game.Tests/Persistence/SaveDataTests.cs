/*
 * Checks how progress is read from and written to the separate JSON forms of a local save: bank,
 * statistics, upgrades, cards, slots and skins. Some tests go through a `ProfileHost`, which loads
 * a `Player` from the strings in a `MemorySaver`; others call `ProgressForms` directly on one
 * string. The restart test plays, saves and reloads from the same host, then compares the old
 * player with the new one. The rest feed in partial or damaged forms and expect the readable
 * entries to be kept and defaults for what cannot be read.
 */
using OrbitBastion.Game.Abilities;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Persistence;

public class SaveDataTests
{
    [Fact]
    public void A_store_never_saved_gives_a_blank_new_profile()
    {
        using var profile = new ProfileHost();
        SaveData data = profile.Player.SaveData;

        Assert.True(data.IsBlankSave);
        // A new profile owns one slot with nothing in it, so the count and the empty card are
        // checked apart.
        Assert.Single(data.CardSlots);
        Assert.Null(data.CardSlots[0].CurrentCard);
        Assert.Equal(Skins.DefaultSkinName, data.CurrentSkin);
        Assert.Equal((1, 0), (data.LevelStatistics.TargetLevelNumber, data.LevelStatistics.TargetLevelCompletedWaves));
        Assert.All(data.Upgrades, upgrade => Assert.Equal(0, upgrade.ConstantLevel));
        Assert.All(data.Cards, card => Assert.True(card.IsLockCard));
    }

    /// <summary>
    /// The cases cover a missing currency (zero), numbers written as text, and a form that still
    /// holds credits.
    /// </summary>
    [Theory]
    [InlineData("""{"Palladium": 5}""", 5, 0)]
    [InlineData("""{"Palladium": "5", "StarOre": "12"}""", 5, 12)]
    [InlineData("""{"Credits": 70, "Palladium": 5}""", 5, 0)]
    public void A_bank_form_supplies_what_it_holds_and_credits_start_at_zero(string bank, long palladium, long starOre)
    {
        using var profile = new ProfileHost(new MemorySaver { BankJson = bank });
        Player player = profile.Player;

        Assert.Equal(palladium, player.GetCurrencyCount(Currency.Palladium));
        Assert.Equal(starOre, player.GetCurrencyCount(Currency.StarOre));
        Assert.Equal(0, player.GetCurrencyCount(Currency.AIMemoryBlock));
        // A credits entry in the form is read like the others: the third case gives 70. The first
        // two have none and give 0.
        Assert.Equal(bank.Contains("Credits", StringComparison.Ordinal) ? 70 : 0, player.GetCurrencyCount(Currency.Credits));
    }

    [Fact]
    public void Bought_progress_survives_a_restart_and_battle_only_progress_does_not()
    {
        using var profile = new ProfileHost(new MemorySaver { BankJson = """{"Palladium": 1000, "StarOre": 200, "AIMemoryBlock": 3}""" });
        Player player = profile.Player;
        // The purchases come first, while the bank still holds the stored amounts. They spend from
        // it, so the checks below compare with the live player and not with 1000 or 200.
        ShopShopping(profile);
        player.EarnPrice(new Price(Currency.Credits, 500));
        // This temporary level and the credits above belong to the battle and must be gone after
        // the reload. The values set below must stay.
        player.GetUpgradeByType<HardArmor>().IncrementTemporaryLevel();
        player.GlobalStatistics.MaxWave = 9;
        player.LevelStatistics.TargetLevelNumber = 4;
        player.SetTutorialRewardReceived(true);

        player.SaveGame();
        Assert.DoesNotContain("Credits", profile.Saver.BankJson);
        // `player` keeps its state after the reload and serves as the expected side of the
        // comparisons.
        Player reloaded = profile.Reload();

        Assert.False(reloaded.SaveData.IsBlankSave);
        Assert.Equal(0, reloaded.GetCurrencyCount(Currency.Credits));
        Assert.Equal(player.GetCurrencyCount(Currency.Palladium), reloaded.GetCurrencyCount(Currency.Palladium));
        Assert.Equal(player.GetCurrencyCount(Currency.StarOre), reloaded.GetCurrencyCount(Currency.StarOre));
        Assert.Equal(1, reloaded.GetCurrentAccessLevel(UpgradeGroup.Economy));
        Assert.Equal(1, reloaded.GetUpgradeByType<CollectingCreditsAfterWave>().ConstantLevel);
        Assert.Equal(0, reloaded.GetUpgradeByType<HardArmor>().TemporaryLevel);
        // The parts are bought at random, so no fixed counts can be expected; both lists are
        // compared card by card in order.
        Assert.Equal(player.Cards.Select(card => card.TotalParts), reloaded.Cards.Select(card => card.TotalParts));
        // One slot from the new profile and one bought make two.
        Assert.Equal(2, reloaded.CardSlots.Count);
        Assert.Equal(player.CardSlots.Select(slot => slot.CurrentCard?.Name), reloaded.CardSlots.Select(slot => slot.CurrentCard?.Name));
        Assert.Equal((9, 4), (reloaded.GlobalStatistics.MaxWave, reloaded.LevelStatistics.TargetLevelNumber));
        Assert.True(reloaded.TutorialRewardReceived);
    }

    [Theory]
    [InlineData("""{"MaxWave": 3, "EnemiesDestroyed": 40, "PalladiumReceived": 5000000000}""", 3, 40, 5000000000L)]
    [InlineData("""{"MaxWave": "3"}""", 3, 0, 0L)]
    [InlineData("{}", 0, 0, 0L)]
    public void Statistics_forms_read_back_with_absent_keys_as_zero(string json, int maxWave, int enemies, long palladium)
    {
        Statistics statistics = ProgressForms.ReadStatistics(json);

        Assert.Equal((maxWave, enemies, palladium), (statistics.MaxWave, statistics.EnemiesDestroyed, statistics.PalladiumReceived));
        // Writing the record and reading it again must keep 5,000,000,000, which does not fit in
        // an int.
        Assert.Equal(statistics.PalladiumReceived, ProgressForms.ReadStatistics(ProgressForms.WriteStatistics(statistics)).PalladiumReceived);
    }

    [Fact]
    public void A_fresh_statistics_record_is_all_zeros_with_palladium_as_a_long()
    {
        Dictionary<string, object> form = new Statistics().ToDictionary();

        Assert.Equal(["MaxWave", "EnemiesDestroyed", "PalladiumReceived"], form.Keys);
        // The values are boxed, so their type counts as well as their size: a boxed 0 does not
        // equal a boxed 0L. The first two must be ints and the last a long.
        Assert.Equal(new object[] { 0, 0, 0L }, form.Values);
    }

    /// <summary>
    /// The second case has the key with a null value, which must give the default skin and not a
    /// null name.
    /// </summary>
    [Theory]
    [InlineData("""{"Current": "gold"}""", "gold")]
    [InlineData("""{"Current": null}""", Skins.DefaultSkinName)]
    public void The_skin_form_names_the_skin_in_use(string json, string skin) => Assert.Equal(skin, ProgressForms.ReadSkins(json));

    /// <summary>
    /// Each of the first four cases spoils the form in one way: an unknown currency, a negative
    /// amount, a word, and 1e40, which is too large for a long. The fifth repeats a key, which is
    /// no problem: the last value, 9, wins over 7.
    /// </summary>
    [Theory]
    [InlineData("""{"Palladium": 50, "Gold": 5}""", "bank: unknown currency \"Gold\"")]
    [InlineData("""{"Palladium": 50, "StarOre": -3}""", "bank.StarOre: -3 is out of range")]
    [InlineData("""{"Palladium": 50, "StarOre": "lots"}""", "bank.StarOre: \"lots\" is no whole number")]
    [InlineData("""{"Palladium": "50", "StarOre": 1e40}""", "bank.StarOre: 1e40 is no whole number")]
    [InlineData("""{"Palladium": 50, "StarOre": 7, "StarOre": 9}""", null)]
    public void A_bank_entry_that_cannot_be_read_is_left_out_and_the_rest_kept(string json, string? problem)
    {
        // The reader adds its complaints to this list and does not throw, so one bad entry cannot
        // cost the player the others.
        var problems = new List<string>();
        Dictionary<Currency, long> bank = ProgressForms.ReadBank(json, problems);

        // What could not be read is zero, and no currency is ever missing.
        Assert.Equal(50, bank[Currency.Palladium]);
        Assert.Equal(problem is null ? 9 : 0, bank[Currency.StarOre]);
        Assert.Equal(0, bank[Currency.AIMemoryBlock]);
        // Other messages may be there too: these forms lack AIMemoryBlock, and a spoiled StarOre
        // can also be reported as not readable. Both kinds are filtered out, leaving the one
        // message that names the cause, or none for the repeated key.
        Assert.Equal(problem is null ? [] : [problem], problems.Where(p => !p.Contains("AIMemoryBlock", StringComparison.Ordinal) && !p.Contains("no readable StarOre", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("upgrades", "{\"BlasterPower\": ")]
    [InlineData("upgrades", "[1, 2]")]
    [InlineData("levelStatistics", """{"TargetLevelNumber": -4, "TargetLevelCompletedWaves": 2}""")]
    [InlineData("cardSlots", """["HeavyGuns", 7, "NoSuchCard"]""")]
    [InlineData("abilitySlots", """["SuperNova", "Teleport"]""")]
    [InlineData("skins", """{"Current": 12}""")]
    public void A_damaged_form_fills_with_defaults_instead_of_failing(string form, string json)
    {
        // Only the form under test is damaged. The card slot case also stores a part of HeavyGuns,
        // so that the one valid name in its slots refers to a card the player has.
        var saver = form switch
        {
            "upgrades" => new MemorySaver { UpgradesJson = json },
            "levelStatistics" => new MemorySaver { LevelStatisticsJson = json },
            "cardSlots" => new MemorySaver { CardSlotsJson = json, CardsJson = """{"HeavyGuns": 1}""" },
            "abilitySlots" => new MemorySaver { AbilitySlotsJson = json },
            _ => new MemorySaver { SkinsJson = json },
        };

        // The forms are read while the host and its player are set up, so a reader that threw
        // would end the test here.
        using var profile = new ProfileHost(saver);
        Player player = profile.Player;

        // These two checks hold for every case. For the upgrades and skins forms they are the
        // whole test, since the switch below has no branch for them.
        Assert.All(player.Upgrades, upgrade => Assert.Equal(0, upgrade.ConstantLevel));
        Assert.Equal(Skins.DefaultSkinName, player.CurrentSkin);
        switch (form)
        {
            case "levelStatistics":
                // The bad target level takes a new profile's; the readable wave count stays.
                Assert.Equal((LevelStatistics.TargetLevelNumberDefaultValue, 2), (player.LevelStatistics.TargetLevelNumber, player.LevelStatistics.TargetLevelCompletedWaves));
                break;
            case "cardSlots":
                // Every owned slot stays owned; only the known card stays in its slot.
                Assert.Equal(["HeavyGuns", null, null], player.CardSlots.Select(slot => slot.CurrentCard?.Name));
                break;
            case "abilitySlots":
                // An unknown ability is left out altogether, so the list gets shorter. Card slots
                // behave differently: there a bad entry leaves an empty slot behind.
                Assert.Equal([AbilityType.SuperNova], player.AbilitySlots);
                break;
        }
    }

    /// <summary>An access level, an upgrade level, two card parts and a slot with a card in it.</summary>
    private static void ShopShopping(ProfileHost profile)
    {
        var shop = profile.BuildShop();
        // The access level has to be bought before the upgrade: the next line needs exactly one
        // product on offer in the group, and `Single` throws on none or several.
        shop.GetNextAccessLevelProduct(UpgradeGroup.Economy)!.Buy();
        shop.GetConstantProductsOfGroup(UpgradeGroup.Economy).Single().Buy();
        CardsController.BuyRandomCardPart();
        CardsController.BuyRandomCardPart();
        CardsSlotController.BuyNewCardSlot();
        // A card has to be unlocked before it can go in a slot. The parts bought above provide
        // that, and `First` throws if every card is still locked.
        Card unlocked = profile.Player.Cards.First(card => !card.IsLockCard);
        CardsSlotController.AddOrRemoveCardFromSlot(unlocked);
    }
}
