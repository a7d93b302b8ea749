/*
 * Checks that player progress survives the trip through the cloud save form, and what happens when
 * the cloud holds little, old or bad data. The round trip goes from a `MemorySaver` full of JSON
 * through `RemoteSave.MakeUpdate` to a JSON tree, which `CloudTree.Apply` turns into the snapshot
 * that a second `SaveData` fills itself from. `RemoteSave` gets its snapshot through a delegate,
 * so each test picks the cloud state by what that delegate returns: a full tree, an empty node, or
 * null for no read at all.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Persistence;

public sealed class RemoteSaveTests
{
    [Fact]
    public void A_save_written_to_the_cloud_tree_reads_back_whole_without_credits_and_with_large_numbers_intact()
    {
        var saver = new MemorySaver
        {
            BankJson = """{"Palladium": 1234, "StarOre": 56, "AIMemoryBlock": 7}""",
            CardsJson = """{"HeavyGuns": 3, "HyperJump": 1}""",
            CardSlotsJson = """["HeavyGuns", "null", "HyperJump"]""",
            GlobalStatisticsJson = """{"MaxWave": 41, "EnemiesDestroyed": 900, "PalladiumReceived": 3000000000}""",
            LevelStatisticsJson = """{"TargetLevelNumber": 12, "TargetLevelCompletedWaves": 3}""",
            UpgradesJson = """{"BlasterPower": 5}""",
            AccessLevelsJson = """{"Attack": 2}""",
            SkinsJson = """{"Current": "default"}""",
            TutorialRewardReceived = true,
        };
        using var profile = new ProfileHost(saver);
        // Credits are earned here only to show that they are dropped: the tree must lack them, and
        // the read below must give 0 and not 500.
        profile.Player.EarnPrice(new Price(Currency.Credits, 500));
        DateTime savedAt = new(2026, 12, 25, 8, 30, 15, 120, DateTimeKind.Utc);

        JsonNode tree = JsonSerializer.SerializeToNode(RemoteSave.MakeUpdate(profile.Player.SaveData, savedAt))!;
        // The date is stored as JSON text inside a string, so the quotes belong to the value. The
        // 120 milliseconds lose their trailing zero and become .12.
        Assert.Equal("\"2026-12-25T08:30:15.12Z\"", (string?)tree["Player"]!["LastSaveDateTime"]);
        // An empty slot travels as the word "null", which keeps the position of the cards after
        // it. Reading turns it back into a slot without a card.
        Assert.Equal(["HeavyGuns", "null", "HyperJump"], tree["Player"]!["CardSlots"]!.AsArray().Select(n => (string?)n));
        Assert.Null(tree["Player"]!["Bank"]!["Credits"]);

        var read = new SaveData();
        read.Fill(new RemoteSave(() => new CloudDataSnapshot("Saves/u", CloudTree.Apply(null, tree.AsObject()))));
        Assert.Equal(savedAt, read.LastSaveDateTime);
        Assert.Equal(1234, read.Bank.GetCurrencyCount(Currency.Palladium));
        Assert.Equal(0, read.Bank.GetCurrencyCount(Currency.Credits));
        // Three billion is above the int maximum of 2,147,483,647, so this fails if any step on
        // the way narrows the value to an int.
        Assert.Equal(3_000_000_000, read.GlobalStatistics.PalladiumReceived);
        Assert.Equal(41, read.GlobalStatistics.MaxWave);
        Assert.Equal((12, 3), (read.LevelStatistics.TargetLevelNumber, read.LevelStatistics.TargetLevelCompletedWaves));
        Assert.Equal(["HeavyGuns", null, "HyperJump"], read.CardSlots.Select(slot => slot.CurrentCard?.Name));
        Assert.Equal(5, read.Upgrades.Single(u => u.Name == "BlasterPower").ConstantLevel);
        Assert.Equal(2, read.AccessLevels[UpgradeGroup.Attack]);
        Assert.True(read.TutorialRewardReceived);
    }

    [Fact]
    public void An_empty_node_reads_as_a_blank_save_and_an_older_tree_s_credits_are_read()
    {
        using var profile = new ProfileHost();

        var blank = new SaveData();
        // A snapshot without a tree and, further down, no snapshot at all are different inputs,
        // and both must leave the save blank.
        blank.Fill(new RemoteSave(() => new CloudDataSnapshot("Saves/u", null)));
        Assert.True(blank.IsBlankSave);
        Assert.Equal((1, 0), (blank.LevelStatistics.TargetLevelNumber, blank.LevelStatistics.TargetLevelCompletedWaves));
        Assert.Equal("default", blank.CurrentSkin);
        Assert.False(blank.TutorialRewardReceived);
        Assert.Equal(0, blank.GlobalStatistics.MaxWave);
        var none = new SaveData();
        none.Fill(new RemoteSave(() => null));
        Assert.True(none.IsBlankSave);

        // `MakeUpdate` writes no credits, yet a tree that holds them is still read. Numbers may
        // also arrive as text, as the "12" does.
        var older = new RemoteSave(() => new CloudDataSnapshot("Saves/d", JsonNode.Parse("""{"Player": {"Bank": {"Credits": 5, "Palladium": "12"}}}""")));
        Assert.Equal(5, older.BankAccount![Currency.Credits]);
        Assert.Equal(12, older.BankAccount[Currency.Palladium]);
    }

    [Fact]
    public void A_value_that_is_no_number_fails_the_read()
    {
        using var profile = new ProfileHost();
        var broken = new RemoteSave(() => new CloudDataSnapshot("Saves/u", JsonNode.Parse("""{"Player": {"GlobalStatistics": {"MaxWave": "many"}}}""")));
        // The store is built outside the lambda, so the exception has to come out of `Fill`. A bad
        // number stops the read and is not taken as zero.
        Assert.Throws<FormatException>(() => new SaveData().Fill(broken));
    }

    [Fact]
    public void Without_a_cloud_read_a_save_writes_nothing_rather_than_replacing_the_cloud_progress_unseen()
    {
        using var profile = new ProfileHost();
        var save = new RemoteSave(() => null);

        save.SaveProgress(profile.Player.SaveData);

        // With no snapshot nothing may be queued. The log line is the other sign that the save was
        // skipped.
        Assert.False(save.LastSyncQueued);
        Assert.Contains(profile.Host.LogCapture.Lines, e => e.Message == RemoteSave.NoSnapshotLog);
    }
}
