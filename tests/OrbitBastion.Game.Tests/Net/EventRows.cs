/*
 * Reads the event queue straight from the SQLite file, oldest row first, so tests can check what
 * is stored without going through the game's own storage class.
 */
using Microsoft.Data.Sqlite;

namespace OrbitBastion.Game.Tests.Net;

/// <summary>The queued gameplay events of a local database, read as they stand.</summary>
internal static class EventRows
{
    public static List<(string Type, string Data, string Tag)> Read(string databasePath)
    {
        // With pooling off, disposing the connection closes the file, so no idle handle is left to
        // hinder deleting the test folder.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT type, data, tag FROM events ORDER BY id";
        using SqliteDataReader reader = command.ExecuteReader();
        var rows = new List<(string, string, string)>();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetString(2)));
        }

        return rows;
    }
}
