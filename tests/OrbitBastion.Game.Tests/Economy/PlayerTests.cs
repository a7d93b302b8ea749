/*
 * Checks the player's rewards, spending, discounts, access levels and level progress against a
 * profile built by ProfileHost, optionally from saved JSON in a MemorySaver. Many tests act
 * indirectly: they set static App state, raise a static GameEpisode event and then read the
 * statistics the player updated in response. The profile therefore has to exist before an event is
 * raised, and it is disposed at the end of each test. Reward tests also depend on a seeded random
 * draw, which PutScrapCardInPlay prepares.
 */
using OrbitBastion.Engine.Randomness;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.Levels;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Economy;

public class PlayerTests
{
    /// <summary>
    /// Palladium is paid sixfold here (2 gives 12, 3 gives 18) and the scrap card doubles that to
    /// 24 and 36. Credits do not follow the same pattern: 10 becomes 12 with the converter and 21
    /// with the card as well, not 24. A zero credit reward stays zero.
    /// </summary>
    [Theory]
    [InlineData(0, false, 10, 2, 10, 12)]
    [InlineData(100, false, 10, 2, 12, 12)]
    [InlineData(100, true, 10, 2, 21, 24)]
    [InlineData(0, true, 0, 3, 0, 36)]
    [InlineData(0, false, 0, 3, 0, 18)]
    public void Kill_rewards_are_converted_boosted_and_paid(int creditConverterLevel, bool scrapTriggers, long credits, long palladium, long paidCredits, long paidPalladium)
    {
        using var profile = new ProfileHost(PaidSaver());
        Player player = profile.Player;
        player.GetUpgradeByType<CreditConverter>().ConstantLevel = creditConverterLevel;
        // Has to be the last step that touches the generator before EarnReward, which must get the
        // first draw of the chosen seed.
        PutScrapCardInPlay(profile, scrapTriggers);
        // The profile starts with a palladium balance, so the test compares differences as well as
        // the returned reward.
        long creditsBefore = player.GetCurrencyCount(Currency.Credits);
        long palladiumBefore = player.GetCurrencyCount(Currency.Palladium);

        Reward paid = player.EarnReward(new Reward(credits, palladium));

        Assert.Equal((paidCredits, paidPalladium), (paid.Credits.Value, paid.Palladium.Value));
        Assert.Equal(creditsBefore + paidCredits, player.GetCurrencyCount(Currency.Credits));
        Assert.Equal(palladiumBefore + paidPalladium, player.GetCurrencyCount(Currency.Palladium));
    }

    /// <summary>
    /// Starts without palladium, so paying 50 leaves -50 and still returns true. The price is given
    /// as a positive amount here, while a direct bank transaction needs a negative one for a debit.
    /// </summary>
    [Fact]
    public void Spending_never_refuses_and_goes_through_the_bank()
    {
        using var profile = new ProfileHost();

        Assert.True(profile.Player.Spend(new Price(Currency.Palladium, 50)));
        Assert.Equal(-50, profile.Player.GetCurrencyCount(Currency.Palladium));
    }

    /// <summary>
    /// The upgrades give 0.25 per level: 40 levels make 10 and 4 levels make 1. The card then adds
    /// 5 to all three groups, even to Economy, which had nothing.
    /// </summary>
    [Fact]
    public void The_discount_of_a_group_is_its_upgrade_plus_the_sales_card()
    {
        using var profile = new ProfileHost(PaidSaver());
        Player player = profile.Player;
        player.GetUpgradeByType<CheapWeapons>().ConstantLevel = 40;
        player.GetUpgradeByType<CheapArmor>().ConstantLevel = 4;
        int discountChanges = 0;
        player.UpgradeProductsDiscountChanged += () => discountChanges++;

        Assert.Equal((10f, 1f, 0f), (player.UpgradeProductsDiscount(UpgradeGroup.Attack), player.UpgradeProductsDiscount(UpgradeGroup.Protection), player.UpgradeProductsDiscount(UpgradeGroup.Economy)));

        CardsSlotController.AddOrRemoveCardFromSlot(player.GetCardByType<SalesRepresentative>());

        Assert.Equal((15f, 6f, 5f), (player.UpgradeProductsDiscount(UpgradeGroup.Attack), player.UpgradeProductsDiscount(UpgradeGroup.Protection), player.UpgradeProductsDiscount(UpgradeGroup.Economy)));
        player.GetUpgradeByType<CheapArmor>().IncrementTemporaryLevel();
        // One change comes from slotting the card and one from the temporary level; the constant
        // levels were set before the handler was attached.
        Assert.Equal(2, discountChanges);
    }

    /// <summary>
    /// Attack goes from the saved level 1 to 2, which opens two upgrades and leaves
    /// InertProjectiles denied. Economy is absent from the saved JSON and reads as 0.
    /// </summary>
    [Fact]
    public void An_access_level_unlocks_the_upgrades_of_that_level_in_list_order()
    {
        using var profile = new ProfileHost(new MemorySaver { AccessLevelsJson = """{"Attack": 1}""" });

        List<Upgrade> unlocked = profile.Player.IncrementAccessLevel(UpgradeGroup.Attack);

        Assert.Equal(["CriticalShot", "CriticalAttackPower"], unlocked.Select(upgrade => upgrade.Name));
        Assert.Equal(2, profile.Player.GetCurrentAccessLevel(UpgradeGroup.Attack));
        Assert.Equal(0, profile.Player.GetCurrentAccessLevel(UpgradeGroup.Economy));
        Assert.True(profile.Player.IsLevelAccessDenied(profile.Player.GetUpgradeByType<InertProjectiles>()));
    }

    /// <summary>
    /// Starting wave 6 means five waves are done. The record does not fall, so wave 3 leaves 5 in
    /// place, and playing level 3 while the target is 5 records nothing.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0, 1, 0)]
    [InlineData(5, 5, 0, 6, 5)]
    [InlineData(5, 5, 5, 3, 5)]
    [InlineData(5, 3, 0, 6, 0)]
    public void Starting_a_wave_of_the_target_level_records_the_waves_before_it(int target, int selected, int completedBefore, int wave, int completed)
    {
        using var profile = new ProfileHost();
        profile.State.LevelsCount = () => 10;
        App.GameMod = GameMod.Levels;
        App.CurrentSelectedLevelNumber = selected;
        profile.Player.LevelStatistics.TargetLevelNumber = target;
        profile.Player.LevelStatistics.TargetLevelCompletedWaves = completedBefore;

        GameEpisode.RaiseWaveNumberChanged(wave);

        Assert.Equal(completed, profile.Player.LevelStatistics.TargetLevelCompletedWaves);
        // Waves of the levels mode do not count towards the endless record.
        Assert.Equal(0, profile.Player.GlobalStatistics.MaxWave);
    }

    [Fact]
    public void Only_the_endless_mode_adds_a_battle_to_the_totals()
    {
        using var profile = new ProfileHost();
        Statistics totals = profile.Player.GlobalStatistics;
        var battle = new Statistics { MaxWave = 7, EnemiesDestroyed = 30, PalladiumReceived = 120 };

        App.GameMod = GameMod.Levels;
        GameEpisode.RaiseGameEpisodeEnded(battle, true);
        Assert.Equal((0, 0L), (totals.EnemiesDestroyed, totals.PalladiumReceived));

        App.GameMod = GameMod.Unlimited;
        GameEpisode.RaiseWaveNumberChanged(7);
        // A lower wave after a higher one must not reduce the maximum of 7.
        GameEpisode.RaiseWaveNumberChanged(4);
        GameEpisode.RaiseGameEpisodeEnded(battle, false);
        // Ending and exiting each add the battle's figures, so 30 enemies become 60 and 120
        // palladium becomes 240.
        GameEpisode.RaiseExitedFromGameEpisode(battle);

        Assert.Equal((7, 60, 240L), (totals.MaxWave, totals.EnemiesDestroyed, totals.PalladiumReceived));
    }

    /// <summary>
    /// Winning a level below the target moves only the selection (2 to 3). Winning the target level
    /// moves both (5 to 6), except at the last level, where the target goes to 11 and the selection
    /// stays at 10. With the target already past the end, nothing moves.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 2, 5, 3)]
    [InlineData(10, 5, 5, 6, 6)]
    [InlineData(10, 10, 10, 11, 10)]
    [InlineData(10, 11, 10, 11, 10)]
    public void Winning_a_level_moves_the_selection_or_the_target_on(int levels, int target, int selected, int newTarget, int newSelected)
    {
        using var profile = new ProfileHost();
        profile.State.LevelsCount = () => levels;
        LevelStatistics statistics = profile.Player.LevelStatistics;
        statistics.TargetLevelNumber = target;
        statistics.TargetLevelCompletedWaves = 4;
        App.CurrentSelectedLevelNumber = selected;

        profile.Player.IncrementCompletedLevelsCountIfPossible();

        Assert.Equal((newTarget, newSelected), (statistics.TargetLevelNumber, App.CurrentSelectedLevelNumber));
        // A target one past the last level is the state that means all levels are completed.
        Assert.Equal(newTarget > levels, statistics.AllLevelsCompleted);
        // Completed waves belong to the target level, so they return to zero only when the target
        // moves.
        Assert.Equal(newTarget == target ? 4 : 0, statistics.TargetLevelCompletedWaves);
    }

    /// <summary>
    /// A target of 12 with 10 levels is read as 10 and counts as finished; with 15 levels it is
    /// read unchanged.
    /// </summary>
    [Theory]
    [InlineData(12, 10, 10, true)]
    [InlineData(12, 15, 12, false)]
    public void The_target_level_is_capped_at_the_levels_in_the_database(int target, int levels, int limited, bool allCompleted)
    {
        using var profile = new ProfileHost();
        profile.State.LevelsCount = () => levels;
        profile.Player.LevelStatistics.TargetLevelNumber = target;

        Assert.Equal(limited, profile.Player.LevelStatistics.LimitedByCurrentLevelsCountTargetLevelNumber);
        Assert.Equal(allCompleted, profile.Player.LevelStatistics.AllLevelsCompleted);
    }

    /// <summary>A profile rich enough to buy and with every card complete, so slotting one is possible.</summary>
    private static MemorySaver PaidSaver() => new()
    {
        BankJson = """{"Palladium": 1000, "StarOre": 1000, "AIMemoryBlock": 0}""",
        CardsJson = """{"ScrapMetalCollector": 8, "SalesRepresentative": 8}""",
    };

    /// <summary>Slots the scrap-metal card (5 %) and seeds the generator so its one draw lands inside or outside it.</summary>
    private static void PutScrapCardInPlay(ProfileHost profile, bool triggers)
    {
        CardsSlotController.AddOrRemoveCardFromSlot(profile.Player.GetCardByType<ScrapMetalCollector>());
        // The seed search below uses 5 as its limit, so a change in the card's value must fail
        // here rather than skew the draw.
        Assert.Equal(5f, profile.Player.GetCardByType<ScrapMetalCollector>().CurrentValue);
        // Takes the first seed whose first draw from 0 to 100 is at most 5 exactly when a trigger
        // is wanted; the comparison with 5 binds before the one with the flag. First throws if no
        // seed fits.
        int seed = Enumerable.Range(1, 10_000).First(s => new GameRandom(s).Range(0f, 100f) <= 5f == triggers);
        // Reseeding after the card is slotted discards whatever draws the setup made.
        profile.Host.Engine.Random.Reseed(seed);
    }
}
