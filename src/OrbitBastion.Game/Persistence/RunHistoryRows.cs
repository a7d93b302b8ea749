/*
 * Stores finished runs in SQLite and reads them back, as full records for the list or as slim
 * points for the charts. Insert encodes a run as UTC ticks, enum names and JSON maps; ReadDate,
 * ReadMode and ReadCounts undo that. Both queries read through a RowReader, so a damaged cell
 * costs its own field and a line in the caller's problems, not the run. The table has to exist
 * first, created by CreateTable and then CreateEndedIndex. The connection is the caller's and
 * stays open.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using OrbitBastion.Game.History;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.Game.Persistence;

/// <summary>The SQL of the run history table, which shares the game's file with the saved progress.</summary>
internal static class RunHistoryRows
{
    /// <summary>
    /// Names the table in problem messages. The SQL texts below spell the name out themselves, so
    /// changing this does not rename anything in the file.
    /// </summary>
    internal const string Table = "run_history";

    /// <summary>
    /// IF NOT EXISTS leaves an existing table as it is, so a column added here does not reach a
    /// file that already has the table. AUTOINCREMENT keeps the id of a deleted run from being
    /// given out again.
    /// </summary>
    internal const string CreateTable = """
        CREATE TABLE IF NOT EXISTS run_history (
            id INTEGER PRIMARY KEY AUTOINCREMENT NOT NULL,
            ended_at INTEGER NOT NULL,
            mode TEXT NOT NULL,
            level INTEGER NOT NULL,
            waves INTEGER NOT NULL,
            kills INTEGER NOT NULL,
            credits INTEGER NOT NULL,
            palladium INTEGER NOT NULL,
            game_seconds REAL NOT NULL,
            real_seconds REAL NOT NULL,
            abilities TEXT,
            upgrades TEXT,
            ending TEXT NOT NULL)
        """;

    // The list and the charts both walk the runs by their end.
    internal const string CreateEndedIndex = "CREATE INDEX IF NOT EXISTS run_history_ended ON run_history (ended_at, id)";

    /// <summary>
    /// Returns the id the database gave the new row; run.Id is not written.
    /// </summary>
    internal static long Insert(SqliteConnection connection, RunRecord run)
    {
        using SqliteCommand command = connection.CreateCommand();
        // The id is asked for in the same command and on the same connection, because
        // last_insert_rowid() belongs to the connection and a later insert would change it.
        command.CommandText = """
            INSERT INTO run_history (ended_at, mode, level, waves, kills, credits, palladium, game_seconds, real_seconds, abilities, upgrades, ending)
            VALUES ($ended_at, $mode, $level, $waves, $kills, $credits, $palladium, $game_seconds, $real_seconds, $abilities, $upgrades, $ending);
            SELECT last_insert_rowid();
            """;
        // Ticks in UTC sort as plain integers in order of time, whatever time zone the device was
        // in when the run ended.
        command.Parameters.AddWithValue("$ended_at", run.EndedAt.ToUniversalTime().Ticks);
        command.Parameters.AddWithValue("$mode", run.Mode.ToString());
        command.Parameters.AddWithValue("$level", run.Level);
        command.Parameters.AddWithValue("$waves", run.Waves);
        command.Parameters.AddWithValue("$kills", run.Kills);
        command.Parameters.AddWithValue("$credits", run.Credits);
        command.Parameters.AddWithValue("$palladium", run.Palladium);
        command.Parameters.AddWithValue("$game_seconds", run.GameSeconds);
        command.Parameters.AddWithValue("$real_seconds", run.RealSeconds);
        command.Parameters.AddWithValue("$abilities", JsonSerializer.Serialize(run.Abilities));
        command.Parameters.AddWithValue("$upgrades", JsonSerializer.Serialize(run.Upgrades));
        command.Parameters.AddWithValue("$ending", run.Ending.ToString());
        // The INSERT yields no rows, so the scalar comes from the SELECT. SQLite integers arrive
        // as a boxed long, which a direct cast to int would not unbox.
        return (long)command.ExecuteScalar()!;
    }

    internal static List<RunRecord> ReadRecent(SqliteConnection connection, int count, List<string> problems)
    {
        using SqliteCommand command = connection.CreateCommand();
        // Newest first, with the id settling the order of runs that ended on the same tick. SQLite
        // takes a negative LIMIT as no limit, and 0 gives an empty list. The star is no risk to
        // the column order, as cells are found by name.
        command.CommandText = "SELECT * FROM run_history ORDER BY ended_at DESC, id DESC LIMIT $count";
        command.Parameters.AddWithValue("$count", count);
        using SqliteDataReader reader = command.ExecuteReader();
        var row = new RowReader(reader, Table, problems);
        var runs = new List<RunRecord>();
        while (row.Read())
        {
            // Negative counts and times fall outside the minimum of 0 and come back as 0 with a
            // problem. An ending that is missing or unknown becomes RunEnding.Left.
            runs.Add(new RunRecord
            {
                Id = row.ReadLong("id", 0),
                EndedAt = ReadDate(row),
                Mode = ReadMode(row),
                Level = row.ReadInt("level", 0, 0),
                Waves = row.ReadInt("waves", 0, 0),
                Kills = row.ReadInt("kills", 0, 0),
                Credits = row.ReadLong("credits", 0, 0),
                Palladium = row.ReadLong("palladium", 0, 0),
                GameSeconds = row.ReadFloat("game_seconds", 0f, 0f),
                RealSeconds = row.ReadFloat("real_seconds", 0f, 0f),
                Abilities = ReadCounts(row, "abilities", problems),
                Upgrades = ReadCounts(row, "upgrades", problems),
                Ending = Enum.TryParse(row.ReadText("ending", null), out RunEnding ending) && Enum.IsDefined(ending) ? ending : RunEnding.Left,
            });
        }

        return runs;
    }

    /// <summary>Every run, oldest first, with only what the charts draw.</summary>
    internal static List<RunPoint> ReadPoints(SqliteConnection connection, List<string> problems)
    {
        using SqliteCommand command = connection.CreateCommand();
        // A column read in the loop must be listed here too; otherwise RowReader reports it
        // missing and every point gets its default.
        command.CommandText = "SELECT ended_at, mode, waves, palladium, real_seconds FROM run_history ORDER BY ended_at, id";
        using SqliteDataReader reader = command.ExecuteReader();
        var row = new RowReader(reader, Table, problems);
        var points = new List<RunPoint>();
        while (row.Read())
        {
            points.Add(new RunPoint(ReadDate(row), ReadMode(row), row.ReadInt("waves", 0, 0), row.ReadLong("palladium", 0, 0), row.ReadFloat("real_seconds", 0f, 0f)));
        }

        return points;
    }

    /// <summary>
    /// The range matches what the DateTime constructor accepts, as ticks beyond it would throw. An
    /// unreadable date becomes tick 0, which ReadPoints then sorts by its stored value, not by this
    /// default.
    /// </summary>
    private static DateTime ReadDate(RowReader row) => new(row.ReadLong("ended_at", 0, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc);

    /// <summary>
    /// TryParse also accepts numbers, so a text such as "999" would pass as a mode without a name;
    /// IsDefined turns it away. The fallback to Levels adds no problem of its own.
    /// </summary>
    private static GameMod ReadMode(RowReader row) =>
        Enum.TryParse(row.ReadText("mode", null), out GameMod mode) && Enum.IsDefined(mode) ? mode : GameMod.Levels;

    private static Dictionary<string, int> ReadCounts(RowReader row, string column, List<string> problems)
    {
        string? text = row.ReadText(column, null);
        // NULL and empty text both mean no counts and are not reported as damage.
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }

        try
        {
            // The JSON text null parses without an exception but gives no dictionary, hence the
            // empty one.
            return JsonSerializer.Deserialize<Dictionary<string, int>>(text) ?? [];
        }
        catch (JsonException exception)
        {
            // One bad entry loses the whole map: {"a":1,"b":"x"} gives an empty dictionary, not a
            // count for a.
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{Table}.{column} is no map of counts ({exception.Message})"));
            return [];
        }
    }
}
