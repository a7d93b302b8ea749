using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// The cloud database's offline persistence inside the game's own SQLite file: multi-path updates in
/// the order they were made, each for the user who made it, and the last value read of each node.
/// A write is queued before anything is sent, so a lost connection or a crash loses nothing.
/// </summary>
public sealed class CloudOfflineStore
{
    private const string CreateWrites =
        "CREATE TABLE IF NOT EXISTS cloud_writes (id INTEGER PRIMARY KEY AUTOINCREMENT, user_id TEXT NOT NULL, path TEXT NOT NULL, body TEXT NOT NULL)";

    private const string CreateCache = "CREATE TABLE IF NOT EXISTS cloud_cache (path TEXT PRIMARY KEY, value TEXT NOT NULL)";

    private readonly string _connectionString;

    /// <summary>
    /// An insert that survives a crash of the game without waiting for the disk: the write-ahead log is
    /// flushed by the next full commit of the file, and the local progress rows are only ever deleted by one.
    /// </summary>
    private readonly string _enqueueSql;

    public CloudOfflineStore(string dbPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(dbPath)!);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = dbPath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        _enqueueSql = "PRAGMA synchronous=NORMAL; INSERT INTO cloud_writes (user_id, path, body) VALUES ($user, $path, $body); SELECT last_insert_rowid()";
        using SqliteConnection connection = Open();
        // Write-ahead logging, as the rest of the game's file: queueing a save is one short append.
        Execute(connection, "PRAGMA journal_mode=WAL");
        Execute(connection, CreateWrites);
        Execute(connection, CreateCache);
    }

    /// <summary>Queues one update; returns its position in the queue.</summary>
    public long Enqueue(string userId, string path, JsonObject update)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = _enqueueSql;
        command.Parameters.AddWithValue("$user", userId);
        command.Parameters.AddWithValue("$path", path);
        command.Parameters.AddWithValue("$body", update.ToJsonString());
        return (long)command.ExecuteScalar()!;
    }

    /// <summary>The oldest queued update of <paramref name="userId"/>, or null.</summary>
    public QueuedCloudWrite? Oldest(string userId)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT id, path, body FROM cloud_writes WHERE user_id = $user ORDER BY id";
        command.Parameters.AddWithValue("$user", userId);
        using SqliteDataReader reader = command.ExecuteReader();
        while (reader.Read())
        {
            // A damaged row stays in the file, untouched, and does not hold up the writes behind it.
            if (reader.GetValue(1) is string path && ReadObject(reader.GetValue(2)) is { } body)
            {
                return new QueuedCloudWrite(reader.GetInt64(0), path, body);
            }
        }

        return null;
    }

    /// <summary>The queued updates of one node, oldest first.</summary>
    public List<JsonObject> PendingFor(string path)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT body FROM cloud_writes WHERE path = $path ORDER BY id";
        command.Parameters.AddWithValue("$path", path);
        using SqliteDataReader reader = command.ExecuteReader();
        var updates = new List<JsonObject>();
        while (reader.Read())
        {
            if (ReadObject(reader.GetValue(0)) is { } update)
            {
                updates.Add(update);
            }
        }

        return updates;
    }

    public int Count()
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM cloud_writes";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Remove(long id)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "DELETE FROM cloud_writes WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        command.ExecuteNonQuery();
    }

    /// <summary>Keeps what a read of <paramref name="path"/> returned ("null" for an empty node).</summary>
    public void Cache(string path, JsonNode? value)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "INSERT INTO cloud_cache (path, value) VALUES ($path, $value) ON CONFLICT(path) DO UPDATE SET value = excluded.value";
        command.Parameters.AddWithValue("$path", path);
        command.Parameters.AddWithValue("$value", value?.ToJsonString() ?? "null");
        command.ExecuteNonQuery();
    }

    /// <summary>The last value read of <paramref name="path"/>: found is false when it was never read here.</summary>
    public (bool Found, JsonNode? Value) Cached(string path)
    {
        using SqliteConnection connection = Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM cloud_cache WHERE path = $path";
        command.Parameters.AddWithValue("$path", path);
        // A cached value that does not read is as good as none: the node is read from the server again.
        return command.ExecuteScalar() is string text && TryParse(text, out JsonNode? value) ? (true, value) : (false, null);
    }

    private static JsonObject? ReadObject(object cell) =>
        cell is string text && TryParse(text, out JsonNode? node) && node is JsonObject update ? update : null;

    private static bool TryParse(string text, out JsonNode? node)
    {
        try
        {
            // Duplicate keys would only fail later, where the value is used: refuse them here.
            node = JsonNode.Parse(text, documentOptions: new System.Text.Json.JsonDocumentOptions { AllowDuplicateProperties = false });
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            node = null;
            return false;
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }
}
