/*
 * Checks which progress survives a restart by launching the whole game twice on one data folder.
 * The first host changes App.Player and is disposed after a save, a quit notice or a loss of
 * focus; the second host then loads whatever reached the disk. App is static and points to the
 * latest launch, so values needed for comparison are copied into locals before the first host
 * closes.
 */
using OrbitBastion.Game.Cards;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.Shop;
using OrbitBastion.Game.Economy.Upgrades;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Persistence;

public sealed class ProgressAcrossRestartsTests : IDisposable
{
    /// <summary>
    /// The unique name keeps tests apart. The folder isn't created here, and Dispose expects it to
    /// exist, so each test must launch the game at least once.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Drops the static game state of the last launch, so the next test doesn't inherit it.
        GameStatics.Reset();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Fact]
    public void A_new_profile_starts_at_level_one_with_nothing_and_the_first_run_creates_the_database()
    {
        using HeadlessHost host = Launch();

        Player player = App.Player;
        Assert.True(App.IsFirstRun);
        Assert.True(LocalStorage.DBExist);
        Assert.Equal(GameMod.Levels, App.GameMod);
        Assert.Equal(1, App.CurrentSelectedLevelNumber);
        Assert.Equal((1, 0), (player.LevelStatistics.TargetLevelNumber, player.LevelStatistics.TargetLevelCompletedWaves));
        Assert.All(Enum.GetValues<Currency>(), currency => Assert.Equal(0, player.GetCurrencyCount(currency)));
        Assert.All(player.Upgrades, upgrade => Assert.Equal(0, upgrade.CurrentLevel));
        Assert.All(Enum.GetValues<UpgradeGroup>(), group => Assert.Equal(0, player.GetCurrentAccessLevel(group)));
        Assert.Single(player.CardSlots);
        Assert.True(player.UnlimitedModIsUnlocked);
        Assert.True(App.LevelsCount >= 30);
        Assert.NotNull(App.ShopStorage);
        Assert.Equal("First Contact", App.State.LoadLevelName(App.State.LoadLevel(1)!.Id));
        // Asking for a level one past the end gives null, not an exception.
        Assert.Null(App.State.LoadLevel(App.LevelsCount + 1));
    }

    [Fact]
    public void Progress_bought_before_quitting_is_there_after_a_restart_without_credits_or_battle_levels()
    {
        int upgradeLevel;
        int cardParts;
        long palladium;
        long starOre;
        using (HeadlessHost first = Launch())
        {
            Player player = App.Player;
            player.EarnPrice(new Price(Currency.Palladium, 100_000));
            player.EarnPrice(new Price(Currency.StarOre, 10_000));
            player.EarnPrice(new Price(Currency.Credits, 5_000));

            ShopStorage shop = App.ShopStorage;
            shop.BuyAccessLevel(UpgradeGroup.Attack);
            UpgradeProduct constant = shop.GetConstantProductsOfGroup(UpgradeGroup.Attack)[0];
            constant.Buy();
            constant.Buy();
            UpgradeProduct temporary = shop.GetTemporaryUpgradeProductsOfGroup(UpgradeGroup.Protection)[0];
            temporary.Buy();
            // Confirms that a temporary level exists before quitting; otherwise the zero found
            // after the restart would prove nothing.
            Assert.Equal(1, temporary.Upgrade.TemporaryLevel);
            for (int i = 0; i < 3; i++)
            {
                CardsController.BuyRandomCardPart();
            }

            CardsSlotController.BuyNewCardSlot();
            // The expected values are taken after all purchases, so the balances already have the
            // costs deducted.
            upgradeLevel = constant.Upgrade.ConstantLevel;
            cardParts = player.Cards.Sum(card => card.TotalParts);
            palladium = player.GetCurrencyCount(Currency.Palladium);
            starOre = player.GetCurrencyCount(Currency.StarOre);

            // SaveGame isn't called in this test, so the quit notice is the last point at which
            // the purchases can be written.
            first.Engine.Application.NotifyQuitting();
        }

        using HeadlessHost second = Launch();
        Player restored = App.Player;
        Assert.False(App.IsFirstRun);
        Assert.Equal(1, restored.GetCurrentAccessLevel(UpgradeGroup.Attack));
        // The literals 2 and 3 match the two Buy calls and the three card parts. Without them,
        // purchases that silently failed would compare as equal zeros.
        Assert.Equal(2, upgradeLevel);
        Assert.Equal(upgradeLevel, App.ShopStorage.GetConstantProductsOfGroup(UpgradeGroup.Attack)[0].Upgrade.ConstantLevel);
        Assert.Equal(3, cardParts);
        Assert.Equal(cardParts, restored.Cards.Sum(card => card.TotalParts));
        // One slot comes with a new profile and one was bought.
        Assert.Equal(2, restored.CardSlots.Count);
        Assert.Equal(palladium, restored.GetCurrencyCount(Currency.Palladium));
        Assert.Equal(starOre, restored.GetCurrencyCount(Currency.StarOre));
        // The 5,000 credits earned earlier must not carry over, unlike palladium and star ore.
        Assert.Equal(0, restored.GetCurrencyCount(Currency.Credits));
        Assert.All(restored.Upgrades, upgrade => Assert.Equal(0, upgrade.TemporaryLevel));
    }

    [Fact]
    public void After_a_progress_reset_quitting_saves_nothing_and_the_next_start_is_a_new_player()
    {
        using (HeadlessHost first = Launch())
        {
            App.Player.EarnPrice(new Price(Currency.Palladium, 500));
            App.Player.SaveGame();
            Task reset = App.State.DeleteProgress!();
            // One frame is enough for the reset to finish, and it must be finished before the quit
            // notice for the test to mean anything.
            first.Frames(1);
            Assert.True(reset.IsCompletedSuccessfully);
            // A save on quitting would write the 500 palladium still in memory back over the
            // cleared progress.
            first.Engine.Application.NotifyQuitting();
        }

        using HeadlessHost second = Launch();
        Assert.Equal(0, App.Player.GetCurrencyCount(Currency.Palladium));
        Assert.True(App.Player.SaveData.IsBlankSave);
    }

    [Fact]
    public void Losing_focus_saves_at_once()
    {
        using (HeadlessHost first = Launch())
        {
            App.Player.EarnPrice(new Price(Currency.AIMemoryBlock, 4));
            App.Player.LevelStatistics.TargetLevelCompletedWaves = 2;
            // Neither SaveGame nor a quit notice follows, so losing focus alone has to write the
            // progress.
            first.Engine.Application.SetFocus(false);
        }

        using HeadlessHost second = Launch();
        Assert.Equal(4, App.Player.GetCurrencyCount(Currency.AIMemoryBlock));
        Assert.Equal(2, App.Player.LevelStatistics.TargetLevelCompletedWaves);
    }

    /// <summary>
    /// A target of 3 is selected as it is. The target of 40 relies on the game having fewer than 40
    /// levels: the selection then stops at the last one and all levels count as completed. Adding
    /// levels up to that number would call for a higher value here.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(40, true)]
    public void The_selected_level_at_start_is_the_saved_target_at_most_the_last_level(int target, bool pastTheLastLevel)
    {
        using (HeadlessHost first = Launch())
        {
            App.Player.LevelStatistics.TargetLevelNumber = target;
            App.Player.SaveGame();
        }

        using HeadlessHost second = Launch();
        LevelStatistics statistics = App.Player.LevelStatistics;
        Assert.Equal(Math.Min(target, App.LevelsCount), App.CurrentSelectedLevelNumber);
        Assert.Equal(App.CurrentSelectedLevelNumber, statistics.LimitedByCurrentLevelsCountTargetLevelNumber);
        Assert.Equal(pastTheLastLevel, statistics.AllLevelsCompleted);
        Assert.Equal(pastTheLastLevel, App.CurrentLevelIsLastOfAvailable);
        // Only the selection is limited; the saved target stays at 40, so it isn't lost when it
        // exceeds the level count.
        Assert.Equal(target, statistics.TargetLevelNumber);
    }

    /// <summary>
    /// Starts the game on the shared folder and returns once the progress is loaded, since
    /// App.Player is of no use before that. The caller owns the host and must dispose it before
    /// launching again.
    /// </summary>
    private HeadlessHost Launch()
    {
        var host = new HeadlessHost(dataFolder: _dataFolder);
        host.LaunchGame();
        host.UntilOffThread(() => App.IsLoaded, "progress loaded");
        return host;
    }
}
