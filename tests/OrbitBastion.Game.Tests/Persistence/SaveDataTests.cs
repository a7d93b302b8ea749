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
        Assert.Single(data.CardSlots);
        Assert.Null(data.CardSlots[0].CurrentCard);
        Assert.Equal(Skins.DefaultSkinName, data.CurrentSkin);
        Assert.Equal((1, 0), (data.LevelStatistics.TargetLevelNumber, data.LevelStatistics.TargetLevelCompletedWaves));
        Assert.All(data.Upgrades, upgrade => Assert.Equal(0, upgrade.ConstantLevel));
        Assert.All(data.Cards, card => Assert.True(card.IsLockCard));
    }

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
        Assert.Equal(bank.Contains("Credits", StringComparison.Ordinal) ? 70 : 0, player.GetCurrencyCount(Currency.Credits));
    }

    [Fact]
    public void Bought_progress_survives_a_restart_and_battle_only_progress_does_not()
    {
        using var profile = new ProfileHost(new MemorySaver { BankJson = """{"Palladium": 1000, "StarOre": 200, "AIMemoryBlock": 3}""" });
        Player player = profile.Player;
        ShopShopping(profile);
        player.EarnPrice(new Price(Currency.Credits, 500));
        player.GetUpgradeByType<HardArmor>().IncrementTemporaryLevel();
        player.GlobalStatistics.MaxWave = 9;
        player.LevelStatistics.TargetLevelNumber = 4;
        player.SetTutorialRewardReceived(true);

        player.SaveGame();
        Assert.DoesNotContain("Credits", profile.Saver.BankJson);
        Player reloaded = profile.Reload();

        Assert.False(reloaded.SaveData.IsBlankSave);
        Assert.Equal(0, reloaded.GetCurrencyCount(Currency.Credits));
        Assert.Equal(player.GetCurrencyCount(Currency.Palladium), reloaded.GetCurrencyCount(Currency.Palladium));
        Assert.Equal(player.GetCurrencyCount(Currency.StarOre), reloaded.GetCurrencyCount(Currency.StarOre));
        Assert.Equal(1, reloaded.GetCurrentAccessLevel(UpgradeGroup.Economy));
        Assert.Equal(1, reloaded.GetUpgradeByType<CollectingCreditsAfterWave>().ConstantLevel);
        Assert.Equal(0, reloaded.GetUpgradeByType<HardArmor>().TemporaryLevel);
        Assert.Equal(player.Cards.Select(card => card.TotalParts), reloaded.Cards.Select(card => card.TotalParts));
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
        Assert.Equal(statistics.PalladiumReceived, ProgressForms.ReadStatistics(ProgressForms.WriteStatistics(statistics)).PalladiumReceived);
    }

    [Fact]
    public void A_fresh_statistics_record_is_all_zeros_with_palladium_as_a_long()
    {
        Dictionary<string, object> form = new Statistics().ToDictionary();

        Assert.Equal(["MaxWave", "EnemiesDestroyed", "PalladiumReceived"], form.Keys);
        Assert.Equal(new object[] { 0, 0, 0L }, form.Values);
    }

    [Theory]
    [InlineData("""{"Current": "gold"}""", "gold")]
    [InlineData("""{"Current": null}""", Skins.DefaultSkinName)]
    public void The_skin_form_names_the_skin_in_use(string json, string skin) => Assert.Equal(skin, ProgressForms.ReadSkins(json));

    [Fact]
    public void A_form_that_does_not_parse_fails_the_fill()
    {
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => new ProfileHost(new MemorySaver { UpgradesJson = "{\"BlasterPower\": " }));
        Assert.Throws<ArgumentException>(() => ProgressForms.ReadBank("""{"Gold": 5}"""));
    }

    /// <summary>An access level, an upgrade level, two card parts and a slot with a card in it.</summary>
    private static void ShopShopping(ProfileHost profile)
    {
        var shop = profile.BuildShop();
        shop.GetNextAccessLevelProduct(UpgradeGroup.Economy)!.Buy();
        shop.GetConstantProductsOfGroup(UpgradeGroup.Economy).Single().Buy();
        CardsController.BuyRandomCardPart();
        CardsController.BuyRandomCardPart();
        CardsSlotController.BuyNewCardSlot();
        Card unlocked = profile.Player.Cards.First(card => !card.IsLockCard);
        CardsSlotController.AddOrRemoveCardFromSlot(unlocked);
    }
}
