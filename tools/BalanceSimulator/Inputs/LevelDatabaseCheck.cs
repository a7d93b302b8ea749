using Microsoft.Data.Sqlite;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Levels;

namespace OrbitBastion.BalanceSimulator.Inputs;

/// <summary>
/// Reads a level database the way the game reads it, before any battle: a file the game could not use
/// would otherwise be passed over for the shipped one, and the run would measure the wrong levels.
/// </summary>
public static class LevelDatabaseCheck
{
    /// <summary>The number of levels in the file; an <see cref="InputErrorException"/> when the game could not play it.</summary>
    public static int CountLevels(string path)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            connection.Open();
            List<LevelConfig> levels = Read(connection, "SELECT * FROM levels", LevelRecordReader.ReadLevels);
            Dictionary<EnemyType, EnemyConfig> enemies = Read(connection, "SELECT * FROM enemies", LevelRecordReader.ReadEnemies);
            Read(connection, "SELECT * FROM abilities", LevelRecordReader.ReadAbilities);
            Read(connection, "SELECT * FROM options LIMIT 1", LevelRecordReader.ReadOptions);
            Read(connection, "SELECT *, (SELECT type FROM bosses WHERE bosses.id = boss_level.boss_id) AS Type FROM boss_level", LevelRecordReader.ReadBossLevels);
            return levels.Count == 0 || enemies.Count == 0
                ? throw new InputErrorException($"--levels-db {path}: the database holds {levels.Count} levels and {enemies.Count} enemy records; a battle needs both.")
                : levels.Count;
        }
        catch (Exception exception) when (exception is SqliteException or InvalidOperationException or FormatException or InvalidCastException or IndexOutOfRangeException)
        {
            throw new InputErrorException($"--levels-db {path}: not a level database the game can read ({exception.Message})");
        }
    }

    private static T Read<T>(SqliteConnection connection, string sql, Func<SqliteDataReader, T> read)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        using SqliteDataReader reader = command.ExecuteReader();
        return read(reader);
    }
}
