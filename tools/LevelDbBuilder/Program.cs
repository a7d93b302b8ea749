/*
 * Main sorts the scripts and hands them to Build, which runs them in one transaction on a scratch
 * file, then checks references and compacts. The scratch file replaces the target only after Build
 * has returned and disposed its connection. A SQLite error inside Build reaches Main as an
 * exception, which deletes the scratch file and gives exit code 1.
 */
using Microsoft.Data.Sqlite;

namespace OrbitBastion.Tools.LevelDbBuilder;

/// <summary>
/// Builds the shipped level database from the SQL files of a folder, run in the order of their names.
/// The file is written beside its target and moved into place, so a failed build leaves no half file.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: LevelDbBuilder <folder of .sql files> <database file to write>");
            return 2;
        }

        string sqlFolder = args[0];
        string target = Path.GetFullPath(args[1]);
        string[] scripts = Directory.GetFiles(sqlFolder, "*.sql");
        // GetFiles promises no order. Ordinal order compares characters, so 10_a.sql runs before
        // 2_b.sql unless numbers are padded with zeros.
        Array.Sort(scripts, StringComparer.Ordinal);
        if (scripts.Length == 0)
        {
            Console.Error.WriteLine($"LevelDbBuilder: no .sql files in {sqlFolder}");
            return 1;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string building = target + ".building";
        // A file left by an interrupted build would still hold its tables; deleting does nothing
        // if none exists.
        File.Delete(building);
        try
        {
            Build(scripts, building);
        }
        catch (SqliteException exception)
        {
            Console.Error.WriteLine($"LevelDbBuilder: {exception.Message}");
            File.Delete(building);
            return 1;
        }

        File.Move(building, target, overwrite: true);
        Console.WriteLine($"LevelDbBuilder: {target} from {scripts.Length} scripts");
        return 0;
    }

    private static void Build(string[] scripts, string path)
    {
        // Without pooling, disposing the connection closes the file, which Main must then be able
        // to move or delete.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        using (SqliteTransaction transaction = connection.BeginTransaction())
        {
            foreach (string script in scripts)
            {
                using SqliteCommand command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = File.ReadAllText(script);
                try
                {
                    command.ExecuteNonQuery();
                }
                catch (SqliteException exception)
                {
                    // Adds the script's name and keeps the error code; leaving the block
                    // uncommitted rolls back the earlier scripts too.
                    throw new SqliteException($"{Path.GetFileName(script)}: {exception.Message}", exception.SqliteErrorCode);
                }
            }

            transaction.Commit();
        }

        Check(connection, "PRAGMA foreign_key_check", "a reference points at no row");
        using SqliteCommand vacuum = connection.CreateCommand();
        // SQLite refuses VACUUM inside a transaction, so this has to follow the commit.
        vacuum.CommandText = "VACUUM";
        vacuum.ExecuteNonQuery();
    }

    private static void Check(SqliteConnection connection, string pragma, string problem)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = pragma;
        using SqliteDataReader reader = command.ExecuteReader();
        if (reader.Read())
        {
            throw new SqliteException($"{problem} (table {reader.GetString(0)})", 19);
        }
    }
}
