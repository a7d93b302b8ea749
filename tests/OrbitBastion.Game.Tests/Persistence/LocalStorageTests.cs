/*
 * Exercises LocalStorage on a real SQLite file in the data folder of a HeadlessHost. The event
 * tests follow a queue in which GetEvents binds new events into a pack under a nonce, offers that
 * pack again on later calls, and lets go of it when ClearEvents is given the nonce. The other
 * tests cover the single rows for progress and options: their starting values, updating, clearing
 * and dropping. xUnit builds a new instance for each case, so no rows carry over.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Persistence;

public sealed class LocalStorageTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LocalStorage _storage;

    public LocalStorageTests()
    {
        // The game keeps static state, so it is reset before the storage is opened; otherwise an
        // earlier test could influence this one.
        GameStatics.Reset();
        _storage = new LocalStorage(LocalStorage.DBPathIn(_host.DataFolder), _host.Engine.Log);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_empty_queue_gives_no_pack()
    {
        Assert.Null(_storage.GetEvents(100));
        Assert.True(_host.LogCapture.Contains(LocalStorage.EmptyEventsListLog, LogLevel.Information));
    }

    [Fact]
    public void New_events_become_one_pack_whose_nonce_is_stored_and_offered_again_until_cleared()
    {
        QueueEvents(7);

        // The first call returns the events with the tag they had when read, while the stored rows
        // receive the nonce. That is why the first pack shows NewTag and the second, read back
        // from the table, shows the nonce.
        EventsPack pack = _storage.GetEvents(100)!;
        EventsPack again = _storage.GetEvents(100)!;

        Assert.Equal(7, pack.Events.Count);
        // The pattern is that of a random UUID in lower case: version digit 4 and a variant digit
        // from 8 to b.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", pack.Nonce);
        Assert.All(pack.Events, e => Assert.Equal(Event.NewTag, e.Tag));
        Assert.Equal(pack.Nonce, again.Nonce);
        Assert.Equal(pack.Events.Select(e => e.Id).Order(), again.Events.Select(e => e.Id).Order());
        Assert.All(again.Events, e => Assert.Equal(pack.Nonce, e.Tag));
    }

    /// <summary>
    /// With 5 events and a limit of 3, the first pack takes 3 and leaves 2. Four more arrive, but
    /// the pending pack still comes back whole despite a limit of 1. Once it is cleared, the next
    /// pack holds 2 + 4 = 6.
    /// </summary>
    [Fact]
    public void A_pending_pack_goes_first_without_the_limit_and_new_events_wait_for_the_next_pack()
    {
        QueueEvents(5);
        EventsPack pending = _storage.GetEvents(3)!;
        QueueEvents(4);

        EventsPack first = _storage.GetEvents(1)!;
        _storage.ClearEvents(first.Nonce);
        EventsPack second = _storage.GetEvents(100)!;

        Assert.Equal(3, pending.Events.Count);
        Assert.Equal(pending.Nonce, first.Nonce);
        Assert.Equal(3, first.Events.Count);
        Assert.NotEqual(first.Nonce, second.Nonce);
        Assert.Equal(6, second.Events.Count);
        Assert.Empty(second.Events.Select(e => e.Id).Intersect(first.Events.Select(e => e.Id)));
    }

    /// <summary>
    /// The second value contains quotes and must be compared as plain text. Were it pasted into the
    /// SQL, its condition would hold for every row and both events would vanish.
    /// </summary>
    [Theory]
    [InlineData("00000000-0000-4000-8000-000000000000")]
    [InlineData("' OR '1'='1")]
    public void Clearing_a_nonce_that_matches_nothing_changes_nothing(string nonce)
    {
        QueueEvents(2);
        EventsPack pack = _storage.GetEvents(100)!;

        _storage.ClearEvents(nonce);

        Assert.Equal(2, _storage.GetEvents(100)!.Events.Count);
        Assert.Equal(pack.Nonce, _storage.GetEvents(100)!.Nonce);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void Clearing_the_tables_removes_the_progress_and_the_events_only_when_asked(bool withEvents, int eventsLeft)
    {
        QueueEvents(3);
        _storage.UpdateModel(new PlayerSave { LastSaveDateTime = DateTime.UtcNow, Skins = "{}" });
        _storage.UpdateModel(new OptionData { TutorialRewardReceived = true });

        _storage.ClearTables(withEvents);

        // GetEvents returns null for an empty queue, which counts as 0 here.
        Assert.Equal(eventsLeft, _storage.GetEvents(100)?.Events.Count ?? 0);
        Assert.Equal(default, _storage.GetPlayerSave().LastSaveDateTime);
        Assert.False(_storage.GetOptionsData().TutorialRewardReceived);
    }

    [Fact]
    public void After_dropping_the_tables_queries_fail_and_progress_reads_as_new_until_the_next_start()
    {
        _storage.DeleteAllTables();

        // After the drop, the event query fails openly, whereas reading the progress falls back to
        // a starting row with a default save time.
        Assert.Throws<SqliteException>(() => _storage.GetEvents(100));
        Assert.Equal(default, _storage.GetPlayerSave().LastSaveDateTime);
        // A profile deleted on purpose is no damage.
        Assert.Null(_storage.Damage);
        // Opening the same path again creates the tables anew, so the queue reads as empty instead
        // of throwing.
        var reopened = new LocalStorage(_storage.Path, _host.Engine.Log);
        Assert.Null(reopened.GetEvents(100));
    }

    [Fact]
    public void Without_a_saved_row_the_starting_row_is_a_new_player()
    {
        PlayerSave start = _storage.GetPlayerSave();

        Dictionary<string, string> bank = JsonSerializer.Deserialize<Dictionary<string, string>>(start.Bank!)!;
        // The comparison covers the order of the currencies too. Balances are stored as strings,
        // unlike the levels and card parts below, which are numbers.
        Assert.Equal(["Credits", "Palladium", "StarOre", "AIMemoryBlock"], bank.Keys);
        Assert.All(bank.Values, value => Assert.Equal("0", value));
        Assert.All(Levels(start.AccessLevels).Values, level => Assert.Equal(0, level));
        Assert.Equal(3, Levels(start.AccessLevels).Count);
        Assert.Equal(11, Levels(start.Cards).Count);
        Assert.All(Levels(start.Cards).Values, parts => Assert.Equal(0, parts));
        Assert.Equal(23, Levels(start.Upgrades).Count);
        Assert.All(Levels(start.Upgrades).Values, level => Assert.Equal(0, level));
        Assert.Equal("""{"TargetLevelNumber":1,"TargetLevelCompletedWaves":0}""", start.LevelStatistics);
        Assert.Equal("""{"MaxWave":0,"EnemiesDestroyed":0,"PalladiumReceived":0}""", start.GlobalStatistics);
        Assert.Equal("""{"Current":"default"}""", start.Skins);
        Assert.Null(start.CardSlots);
        Assert.Null(start.Abilities);
        Assert.Equal(default, start.LastSaveDateTime);
        Assert.False(_storage.GetOptionsData().TutorialRewardReceived);
    }

    [Fact]
    public void A_reinstalled_game_starts_its_row_from_the_progress_found_elsewhere()
    {
        var found = new FoundProgress
        {
            ["Player/Bank/Palladium"] = 1200L,
            ["Player/AccessLevels/Attack"] = 2,
            ["Player/Upgrades/BlasterPower"] = 4,
            ["Player/LevelStatistics/TargetLevelNumber"] = 6,
            ["Player/Skins/Current"] = "gold",
            ["TutorialRewardReceived"] = true,
        };
        // Card slots are supplied as ready JSON through GetJsonValue and must reach the row
        // unchanged, while single values go through GetInitValue.
        found.Json["Player/CardSlots"] = """["HeavyGuns","null"]""";
        // The database has no player row yet, so the lookup passed here decides the starting row.
        // A numeric balance of 1200 comes out as the string "1200", the form the bank uses.
        var storage = new LocalStorage(_storage.Path, _host.Engine.Log, () => found);

        PlayerSave start = storage.GetPlayerSave();

        Assert.Contains("\"Palladium\":\"1200\"", start.Bank, StringComparison.Ordinal);
        Assert.Equal(2, Levels(start.AccessLevels)["Attack"]);
        Assert.Equal(4, Levels(start.Upgrades)["BlasterPower"]);
        Assert.Contains("\"TargetLevelNumber\":6", start.LevelStatistics, StringComparison.Ordinal);
        Assert.Equal("""{"Current":"gold"}""", start.Skins);
        Assert.Equal("""["HeavyGuns","null"]""", start.CardSlots);
        Assert.True(storage.GetOptionsData().TutorialRewardReceived);
    }

    [Fact]
    public void Saving_a_model_twice_keeps_one_row_and_inserting_events_numbers_them()
    {
        var first = new Event("run", "{}");
        var second = new Event("run", "{}");
        _storage.SaveManyModel([first, second]);
        _storage.UpdateModel(new PlayerSave { LastSaveDateTime = new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc) });
        _storage.UpdateModel(new PlayerSave { LastSaveDateTime = new DateTime(2025, 2, 1, 0, 0, 0, DateTimeKind.Utc) });

        // Saving writes the row numbers back into the event objects, and events saved together get
        // consecutive ones.
        Assert.Equal(first.Id + 1, second.Id);
        Assert.Equal(new DateTime(2025, 2, 1, 0, 0, 0, DateTimeKind.Utc), _storage.GetPlayerSave().LastSaveDateTime);
    }

    /// <summary>
    /// Saves the events one by one with alternating names: a count of 5 gives run, wave, run, wave,
    /// run. The payload carries the index, so the events differ.
    /// </summary>
    private void QueueEvents(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _storage.SaveModel(new Event(i % 2 == 0 ? "run" : "wave", $$"""{"n":{{i}}}"""));
        }
    }

    /// <summary>
    /// Needs non-null JSON with whole-number values; a bank, whose values are strings, can't be
    /// read this way.
    /// </summary>
    private static Dictionary<string, int> Levels(string? json) => JsonSerializer.Deserialize<Dictionary<string, int>>(json!)!;

    /// <summary>
    /// Stands in for progress found elsewhere. Being a dictionary, it can be filled by path in an
    /// initializer, and a path that isn't there gives null from either lookup.
    /// </summary>
    private sealed class FoundProgress : Dictionary<string, object>, IInitialProgress
    {
        public Dictionary<string, string> Json { get; } = [];

        public object? GetInitValue(string path) => TryGetValue(path, out object? value) ? value : null;

        public string? GetJsonValue(string path) => Json.GetValueOrDefault(path);
    }
}
