/*
 * Checks that finished runs saved to the run history table come back intact, and that a damaged
 * row loses only what cannot be read. The constructor resets the static game state and opens a
 * LocalStorage on a database in the headless host's data folder; xUnit builds a new instance per
 * test, so no history carries over. One test reads through a second storage on the same file,
 * while the other plants a broken row with raw SQL and checks the defaults and the log.
 */
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.History;
using OrbitBastion.Game.Levels;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.History;

public sealed class RunHistoryStorageTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LocalStorage _storage;

    public RunHistoryStorageTests()
    {
        GameStatics.Reset();
        _storage = new LocalStorage(LocalStorage.DBPathIn(_host.DataFolder), _host.Engine.Log);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_run_reads_back_whole_and_survives_a_new_opening_of_the_file()
    {
        var run = new RunRecord
        {
            EndedAt = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc),
            Mode = GameMod.Unlimited,
            Waves = 17,
            Kills = 230,
            Credits = 1900,
            Palladium = 410,
            GameSeconds = 812.5,
            RealSeconds = 406.25,
            Abilities = new Dictionary<string, int> { ["SuperNova"] = 3 },
            Upgrades = new Dictionary<string, int> { ["BlasterPower"] = 2, ["HardArmor"] = 1 },
            Ending = RunEnding.Lost,
        };
        long id = _storage.SaveRun(run);

        // A second LocalStorage on the same path does the reading, so the row must come from the
        // file and not from anything the first one holds.
        RunRecord read = Assert.Single(new LocalStorage(_storage.Path, _host.Engine.Log).ReadRecentRuns(5));
        // Record equality compares dictionaries by reference, so the expected copy borrows the two
        // that were read; their contents are compared separately below. Id is taken from SaveRun,
        // which assigns it.
        Assert.Equal(run with { Id = id, Abilities = read.Abilities, Upgrades = read.Upgrades }, read);
        Assert.Equal(run.Abilities, read.Abilities);
        Assert.Equal(run.Upgrades, read.Upgrades);
        Assert.Null(_storage.Damage);
    }

    [Fact]
    public void A_damaged_row_reads_with_defaults_and_a_warning_and_the_saved_progress_is_not_marked_damaged()
    {
        _storage.SaveRun(new RunRecord { EndedAt = DateTime.UtcNow, Mode = GameMod.Levels, Level = 2, Waves = 4, Ending = RunEnding.Won });
        using (var connection = new SqliteConnection($"Data Source={_storage.Path}"))
        {
            connection.Open();
            using SqliteCommand damage = connection.CreateCommand();
            // The row goes in by SQL because RunRecord could not hold such values: an unknown
            // mode, a negative level, text for waves, broken JSON, a JSON array where an object
            // belongs, and an ending of '7'.
            damage.CommandText = "INSERT INTO run_history (ended_at, mode, level, waves, kills, credits, palladium, game_seconds, real_seconds, abilities, upgrades, ending) "
                + "VALUES (1, 'Sideways', -3, 'many', 1, 1, 1, 1, 1, '{not json', '[1,2]', '7')";
            damage.ExecuteNonQuery();
        }

        List<RunRecord> runs = _storage.ReadRecentRuns(5);

        Assert.Equal(2, runs.Count);
        // The unreadable ending falls back to Left, which tells this row from the good one saved
        // as Won.
        RunRecord damaged = runs.Single(r => r.Ending == RunEnding.Left);
        Assert.Equal((GameMod.Levels, 0, 0), (damaged.Mode, damaged.Level, damaged.Waves));
        Assert.Empty(damaged.Abilities);
        Assert.Empty(damaged.Upgrades);
        Assert.Equal(4, runs.Single(r => r.Ending == RunEnding.Won).Waves);
        string warning = Assert.Single(_host.LogCapture.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("run history could not be read whole", StringComparison.Ordinal)).Message;
        // Each damaged cell is named, so a player's report says what broke.
        Assert.Contains("run_history.waves", warning, StringComparison.Ordinal);
        Assert.Contains("run_history.abilities", warning, StringComparison.Ordinal);
        Assert.Null(_storage.Damage);
        // The damaged row still counts as a run point.
        Assert.Equal(2, _storage.ReadRunPoints().Count);
    }
}
