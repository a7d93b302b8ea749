using Microsoft.Data.Sqlite;

namespace OrbitBastion.Game.Persistence;

/// <summary>A gameplay event waiting in the local database for its upload.</summary>
public sealed class Event : Model
{
    /// <summary>The tag of an event not yet put into an upload pack.</summary>
    public const string NewTag = "new";

    internal const string Table = "events";

    internal const string CreateTable = """
        CREATE TABLE IF NOT EXISTS events (
            id INTEGER PRIMARY KEY AUTOINCREMENT NOT NULL,
            type TEXT,
            data TEXT,
            time INTEGER NOT NULL,
            tag TEXT)
        """;

    /// <summary>Packs are found by their tag, among thousands of queued events when the server was long away.</summary>
    internal const string CreateTagIndex = "CREATE INDEX IF NOT EXISTS events_tag_type ON events (tag, type)";

    /// <summary>For reading rows.</summary>
    public Event()
    {
    }

    /// <summary>A new event of <paramref name="type"/> (snake case) with its fields as JSON, recorded now.</summary>
    public Event(string type, string data)
    {
        Type = type;
        Data = data;
        Time = DateTime.Now;
        Tag = NewTag;
    }

    public int Id { get; set; }

    public string? Type { get; set; }

    public string? Data { get; set; }

    /// <summary>The device's local time when the event was recorded.</summary>
    public DateTime Time { get; set; }

    /// <summary>"new", or the nonce of the pack the event was put into.</summary>
    public string? Tag { get; set; }

    internal static Event Read(RowReader row) => new()
    {
        Id = row.ReadInt("id", 0),
        Type = row.ReadText("type", null),
        Data = row.ReadText("data", null),
        Time = new DateTime(row.ReadLong("time", 0, 0, DateTime.MaxValue.Ticks), DateTimeKind.Local),
        Tag = row.ReadText("tag", null),
    };

    internal override void PrepareInsert(SqliteCommand command)
    {
        command.CommandText = "INSERT INTO events (type, data, time, tag) VALUES ($type, $data, $time, $tag)";
        Bind(command);
    }

    internal override void PrepareUpdate(SqliteCommand command)
    {
        command.CommandText = "UPDATE events SET type = $type, data = $data, time = $time, tag = $tag WHERE id = $id";
        Bind(command);
        command.Parameters.AddWithValue("$id", Id);
    }

    internal override void Inserted(long rowId) => Id = checked((int)rowId);

    private void Bind(SqliteCommand command)
    {
        command.Parameters.AddWithValue("$type", (object?)Type ?? DBNull.Value);
        command.Parameters.AddWithValue("$data", (object?)Data ?? DBNull.Value);
        command.Parameters.AddWithValue("$time", Time.Ticks);
        command.Parameters.AddWithValue("$tag", (object?)Tag ?? DBNull.Value);
    }
}
