/*
 * Damages a player's save on disk in known ways, starts the game over it and checks what is kept,
 * copied aside and told to the player. WriteSave lays down a good save and alters it with SQL;
 * Launch then starts the game on the same folder and waits for the progress. Further tests cover a
 * save that cannot be written and damaged rows in the queue of cloud writes, which shares the
 * database file. SQLite handles must be let go before the file is moved or deleted.
 */
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Damage;

namespace OrbitBastion.Game.Tests.Damage;

public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder of its own.
    /// </summary>
    private readonly string _dataFolder = DamageCases.TemporaryFolder();

    private string SavePath => LocalStorage.DBPathIn(_dataFolder);

    public void Dispose()
    {
        GameStatics.Reset();
        // Pooled connections can keep the file open after they are closed, which would block
        // deleting the folder on some systems, so this comes before the delete.
        SqliteConnection.ClearAllPools();
        DamageCases.TryDelete(_dataFolder);
    }

    [Theory]
    [InlineData("en-US", "Saved progress was damaged", "the damaged save was copied to")]
    [InlineData("ru-RU", "Сохранение повреждено", "скопировано в")]
    public void A_damaged_save_is_copied_aside_told_to_the_player_and_what_could_be_read_is_kept(string language, string title, string copiedTo)
    {
        // Mixes good and bad values in the same columns: StarOre is text and BlasterPower is
        // negative, while their neighbours stay readable.
        WriteSave("UPDATE player_save SET bank = '{\"Palladium\": 1200, \"StarOre\": \"lots\", \"AIMemoryBlock\": 3}', upgrades = '{\"BlasterPower\": -4, \"HardArmor\": 2}'");
        // Must be read before the launch, because the game writes the repaired progress back to
        // this path.
        byte[] damaged = File.ReadAllBytes(SavePath);

        using HeadlessHost host = Launch(language);
        host.Until(() => host.TryFindDisplayed<Label>(className: "confirm-dialog-title-label")?.Text == title, 10f, "the damage notice");

        SaveDamage damage = App.State.LocalStorage!.Damage!;
        // The copy has to match byte for byte, so that nothing of the damaged save is lost by the
        // repair.
        Assert.Equal(damaged, File.ReadAllBytes(damage.BackupPath!));
        Assert.StartsWith(_dataFolder, damage.BackupPath!, StringComparison.Ordinal);
        string description = host.TryFindDisplayed<Label>(className: "confirm-dialog-description-label")!.Text;
        Assert.Contains(copiedTo, description, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(damage.BackupPath!, description, StringComparison.Ordinal);
        Assert.Contains(host.LogCapture.Entries, e => e.Message.Contains("bank.StarOre: \"lots\" is no whole number", StringComparison.Ordinal));

        // What could be read is there; what could not starts at nothing.
        Player player = App.Player;
        // Only the unreadable StarOre falls to 0; one bad entry does not cost the rest of the
        // bank.
        Assert.Equal((1200, 0, 3), (player.GetCurrencyCount(Currency.Palladium), player.GetCurrencyCount(Currency.StarOre), player.GetCurrencyCount(Currency.AIMemoryBlock)));
        Assert.Equal((0, 2), (Level(player, "BlasterPower"), Level(player, "HardArmor")));
        // The level statistics were not touched, so the good save's target level 6 must come
        // through.
        Assert.Equal(6, player.LevelStatistics.TargetLevelNumber);

        // The notice stands in front of the menu, whose start button appears only after this tap.
        host.Tap(host.TryFindDisplayed<Button>(className: "button")!);
        host.Until(() => host.TryFindDisplayed<Button>("start-button") is not null, 10f, "the menu after the notice");
        // Closed early so that the second start has the folder to itself. The using declaration
        // disposes the host again at the end of the test, so Dispose must bear a second call.
        host.Dispose();

        // The readable progress was written back: the next start reads whole and says nothing.
        using HeadlessHost second = Launch(language);
        second.Until(() => second.TryFindDisplayed<Button>("start-button") is not null, 10f, "the menu at the second start");
        Assert.Null(App.State.LocalStorage!.Damage);
        Assert.Equal(1200, App.Player.GetCurrencyCount(Currency.Palladium));
    }

    [Fact]
    public void A_file_that_is_no_database_is_copied_aside_and_the_game_starts_a_new_one()
    {
        // No game has run in this folder yet, so the save's directory has to be made first.
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllText(SavePath, "these bytes were once a save");

        using HeadlessHost host = Launch("en-US");
        host.Until(() => DamagedStart.NoticeShown(host), 10f, "the damage notice");

        Assert.Equal("these bytes were once a save", File.ReadAllText(App.State.LocalStorage!.Damage!.BackupPath!));
        // Nothing could be read from such a file, so the player starts at level 1, unlike in the
        // tests where a database survives.
        Assert.Equal(1, App.Player.LevelStatistics.TargetLevelNumber);
    }

    /// <summary>
    /// Each row pairs one SQL change with the problem it must be reported as: a wrong row id, a
    /// missing table, a missing column, a number out of range and a date that is no number.
    /// </summary>
    [Theory]
    [InlineData("UPDATE player_save SET id = 7", "player_save: the row has id 7 instead of 1")]
    [InlineData("DROP TABLE option_data", "the table option_data is missing")]
    [InlineData("ALTER TABLE player_save DROP COLUMN cards", "player_save has no column \"cards\"")]
    [InlineData("UPDATE player_save SET levelStatistics = '{\"TargetLevelNumber\": -3, \"TargetLevelCompletedWaves\": 1}'", "levelStatistics.TargetLevelNumber: -3 is out of range")]
    [InlineData("UPDATE player_save SET lastSaveDateTime = 'yesterday'", "player_save.lastSaveDateTime = \"yesterday\" is no whole number")]
    public void A_changed_row_or_table_is_damage_not_a_new_profile(string change, string problem)
    {
        // The change leaves the bank alone, so the good save's 1200 Palladium shows whether the
        // old profile was kept.
        WriteSave(change);
        using HeadlessHost host = Launch("en-US");

        Assert.Contains(problem, App.State.LocalStorage!.Damage!.Problems);
        Assert.True(File.Exists(App.State.LocalStorage.Damage.BackupPath));
        // The profile is the saved one, not a new player's.
        Assert.Equal(1200, App.Player.GetCurrencyCount(Currency.Palladium));
    }

    [Fact]
    public void A_save_that_cannot_be_written_keeps_the_progress_in_memory_and_the_next_save_writes_it()
    {
        using HeadlessHost host = Launch("en-US");
        // Gives the memory something that the blocked save below cannot put on disk.
        App.Player.EarnPrice(new Price(Currency.Palladium, 500));
        // An idle pooled connection would still hold the file that is about to be moved.
        SqliteConnection.ClearAllPools();
        // The file's place taken by a folder: every write fails at once.
        string aside = SavePath + ".away";
        File.Move(SavePath, aside);
        Directory.CreateDirectory(SavePath);

        // Losing focus is what makes the game save.
        host.Engine.Application.SetFocus(false);

        Assert.True(App.Player.SaveSystem.LastSaveFailed);
        Assert.Contains(host.LogCapture.Entries, e => e.Message.StartsWith("Progress could not be saved and is kept in memory", StringComparison.Ordinal));
        Assert.Equal(500, App.Player.GetCurrencyCount(Currency.Palladium));

        // Works only while the folder is empty, which also shows that the failed save left nothing
        // inside it.
        Directory.Delete(SavePath);
        File.Move(aside, SavePath);
        App.Player.EarnPrice(new Price(Currency.Palladium, 1));
        // Focus has to return before it can be lost again, and only the loss triggers the second
        // save.
        host.Engine.Application.SetFocus(true);
        host.Engine.Application.SetFocus(false);

        Assert.False(App.Player.SaveSystem.LastSaveFailed);
        // Read through a new LocalSave from the file, not from the player in memory: 500 from
        // before the failure plus 1 after it.
        Assert.Equal(501, new LocalSave(new LocalStorage(SavePath, host.Engine.Log)).BankAccount![Currency.Palladium]);
    }

    [Fact]
    public void A_damaged_row_of_the_cloud_queue_is_kept_and_passed_over()
    {
        var queue = new CloudOfflineStore(SavePath);
        // Two writes wait for the same user and document, so that damaging the first leaves a good
        // one behind it.
        queue.Enqueue("u1", "users/u1", new System.Text.Json.Nodes.JsonObject { ["bank"] = "first" });
        queue.Enqueue("u1", "users/u1", new System.Text.Json.Nodes.JsonObject { ["bank"] = "second" });
        queue.Cache("users/u1", new System.Text.Json.Nodes.JsonObject { ["bank"] = "cached" });
        using (var connection = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // Cuts the first write's JSON off in the middle and gives the cached value the same
            // key twice.
            command.CommandText = "UPDATE cloud_writes SET body = '{\"bank\": ' WHERE id = 1; UPDATE cloud_cache SET value = '{\"a\": 1, \"a\": 2}'";
            command.ExecuteNonQuery();
        }

        // The damaged row is the older one, so Oldest has to step over it to reach the second.
        Assert.Equal("second", (string?)queue.Oldest("u1")!.Update["bank"]);
        Assert.Equal(["second"], queue.PendingFor("users/u1").Select(update => (string?)update["bank"]));
        // A cached value that cannot be read counts as not cached.
        Assert.False(queue.Cached("users/u1").Found);
        // Still two: the damaged row is skipped when reading but not deleted.
        Assert.Equal(2, queue.Count());
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a misspelt upgrade fails the test
    /// instead of reading as level 0.
    /// </summary>
    private static int Level(Player player, string upgrade) => player.Upgrades.Single(u => u.Name == upgrade).ConstantLevel;

    /// <summary>The save of a player some way into the game, with <paramref name="change"/> made to it.</summary>
    private void WriteSave(string change)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(SavePath)!);
        File.WriteAllBytes(SavePath, DamageCases.GoodSaveBytes);
        // Pooling is off so that the file is released as soon as the block ends, before the caller
        // reads or launches over it.
        using (var connection = new SqliteConnection($"Data Source={SavePath};Pooling=False"))
        {
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText = change;
            command.ExecuteNonQuery();
        }
    }

    private HeadlessHost Launch(string language)
    {
        // A test may launch twice, so what an earlier run left in static state is cleared before
        // the new host is built.
        GameStatics.Reset();
        var host = new HeadlessHost(dataFolder: _dataFolder);
        host.LaunchGame(LaunchOptions.Default with { Language = language });
        // Callers read App.Player and App.State straight after this, which needs the progress
        // loaded. They also own the returned host and dispose it.
        host.UntilOffThread(() => App.IsLoaded, "progress loaded");
        return host;
    }
}
