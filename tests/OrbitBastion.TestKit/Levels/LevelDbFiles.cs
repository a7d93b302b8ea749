using System.IO.Compression;
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.TestKit.Levels;

/// <summary>Level database files for tests: copies of the shipped one, changed by SQL, and archives of them.</summary>
public static class LevelDbFiles
{
    /// <summary>The bytes of the shipped database, after <paramref name="changes"/> ran on a copy of it.</summary>
    public static byte[] Shipped(params string[] changes)
    {
        string shipped = new ResourceStore(ResourceStore.FindDefaultRoot()).FindFile("DB/lconfig")
            ?? throw new FileNotFoundException("The shipped level database was not built.");
        if (changes.Length == 0)
        {
            return File.ReadAllBytes(shipped);
        }

        string copy = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N") + ".db");
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(shipped, copy);
        try
        {
            using (var connection = new SqliteConnection($"Data Source={copy};Pooling=False;Foreign Keys=False"))
            {
                connection.Open();
                foreach (string change in changes)
                {
                    using SqliteCommand command = connection.CreateCommand();
                    command.CommandText = change;
                    command.ExecuteNonQuery();
                }
            }

            return File.ReadAllBytes(copy);
        }
        finally
        {
            File.Delete(copy);
        }
    }

    /// <summary>A zip archive of the given entries, in order.</summary>
    public static byte[] Zip(params (string Name, byte[] Content)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string name, byte[] content) in entries)
            {
                using Stream stream = archive.CreateEntry(name).Open();
                stream.Write(content);
            }
        }

        return buffer.ToArray();
    }
}
