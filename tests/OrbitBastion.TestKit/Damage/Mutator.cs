using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace OrbitBastion.TestKit.Damage;

/// <summary>
/// Seeded damage to the files the game reads: flipped bits, cuts, wrong types, huge numbers, missing
/// and doubled keys for JSON text; changed cells, lost columns, tables and rows for SQLite files. The same
/// seed always gives the same damage, so a failing case can be replayed by its number.
/// </summary>
public sealed partial class Mutator
{
    /// <summary>Values that have broken readers before: out of range, of the wrong type, not numbers at all.</summary>
    public static readonly string[] JsonExtremes =
    [
        "1e39", "-1e39", "-1", "-1.5", "2147483647", "2147483648", "-2147483649", "9223372036854775808",
        "NaN", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "0", "-0", "0.5", "1e-45", "\"7\"", "\"x\"", "\"\"",
        "null", "true", "[]", "{}", "[1,[2]]", "\"\\ud800\"", "\"\\udfff\\ud800\"", "{\"int\":\"1\",\"int\":\"0\"}",
    ];

    /// <summary>SQL literals for a cell: the same kinds of damage as <see cref="JsonExtremes"/>.</summary>
    public static readonly string[] SqlExtremes =
    [
        "1e39", "-1e39", "-1", "-1.5", "2147483647", "2147483648", "-2147483648", "9223372036854775807",
        "0", "0.5", "NULL", "'x'", "''", "'NaN'", "'1e39'", "X'00FF10'", "'{\"abyss\": '", "'[1, 2'", "'[]'",
        "'[1e39]'", "'not|a|mix,1|999999|1'", "'1|100|1,1|100|1,2|100|1'", "'{}'", "'\\ud800'",
    ];

    private readonly Random _random;

    public Mutator(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>What the last mutation did, for the failure message.</summary>
    public string Last { get; private set; } = string.Empty;

    /// <summary>One to three damages of JSON text; the result may no longer be JSON, or even UTF-8.</summary>
    public byte[] MutateJson(string json)
    {
        string text = json;
        var done = new List<string>();
        int count = 1 + _random.Next(3);
        byte[]? bytes = null;
        for (int i = 0; i < count; i++)
        {
            switch (_random.Next(10))
            {
                case 0:
                case 1:
                    text = ReplaceToken(text, NumberToken(), done, "number");
                    break;
                case 2:
                    text = ReplaceToken(text, StringValueToken(), done, "text");
                    break;
                case 3:
                    text = DuplicateEntry(text, done);
                    break;
                case 4:
                    text = DeleteEntry(text, done);
                    break;
                case 5:
                    text = text[.._random.Next(text.Length + 1)];
                    done.Add($"cut at {text.Length}");
                    break;
                case 6:
                    text = _random.Next(3) switch
                    {
                        0 => "[" + text + "]",
                        1 => Pick(JsonExtremes),
                        _ => text + Pick(["}", ",", "{\"a\":1}", "\u0000", "garbage"]),
                    };
                    done.Add("changed the whole document");
                    break;
                default:
                    bytes = Encoding.UTF8.GetBytes(text);
                    FlipBits(bytes, 1 + _random.Next(4));
                    done.Add("flipped bits");
                    text = Encoding.UTF8.GetString(bytes);
                    break;
            }
        }

        Last = string.Join("; ", done);
        // A bit flip may leave bytes that are no UTF-8: keep them as they are.
        return bytes is not null && done[^1] == "flipped bits" ? bytes : Encoding.UTF8.GetBytes(text);
    }

    /// <summary>One to three damages of a SQLite file in place, by SQL; a few cases damage its bytes instead.</summary>
    public void MutateDatabase(string path, IReadOnlyList<string> tables)
    {
        var done = new List<string>();
        if (_random.Next(8) == 0)
        {
            byte[] bytes = File.ReadAllBytes(path);
            if (_random.Next(2) == 0)
            {
                FlipBits(bytes, 1 + _random.Next(8));
                done.Add("flipped bits of the file");
            }
            else
            {
                Array.Resize(ref bytes, _random.Next(bytes.Length));
                done.Add($"cut the file at {bytes.Length}");
            }

            File.WriteAllBytes(path, bytes);
            Last = string.Join("; ", done);
            return;
        }

        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False;Foreign Keys=False"))
        {
            connection.Open();
            int count = 1 + _random.Next(3);
            for (int i = 0; i < count; i++)
            {
                string table = Pick(tables);
                List<string> columns = Columns(connection, table);
                if (columns.Count == 0)
                {
                    continue;
                }

                string column = Pick(columns);
                if (_random.Next(4) == 0 && MutateTextCell(connection, table, column, done))
                {
                    continue;
                }

                string sql = _random.Next(12) switch
                {
                    < 6 => $"UPDATE \"{table}\" SET \"{column}\" = {Pick(SqlExtremes)} WHERE rowid IN (SELECT rowid FROM \"{table}\" ORDER BY random() LIMIT {1 + _random.Next(3)})",
                    6 => $"ALTER TABLE \"{table}\" DROP COLUMN \"{column}\"",
                    7 => $"DROP TABLE \"{table}\"",
                    8 => $"DELETE FROM \"{table}\" WHERE rowid IN (SELECT rowid FROM \"{table}\" ORDER BY random() LIMIT 1)",
                    9 => $"UPDATE \"{table}\" SET rowid = rowid + 1000",
                    10 => $"INSERT INTO \"{table}\" SELECT * FROM \"{table}\" ORDER BY random() LIMIT 1",
                    _ => $"DELETE FROM \"{table}\"",
                };
                // The seed picks random() too: SQLite's own generator is not seeded, so fix the row first.
                sql = sql.Replace("ORDER BY random()", "ORDER BY (rowid * " + (1 + _random.Next(97)).ToString(CultureInfo.InvariantCulture) + ") % 101", StringComparison.Ordinal);
                try
                {
                    using SqliteCommand command = connection.CreateCommand();
                    command.CommandText = sql;
                    command.ExecuteNonQuery();
                    done.Add(sql);
                }
                catch (SqliteException)
                {
                    // A change SQLite refuses (a key column, a constraint) is no damage; try the next.
                }
            }
        }

        Last = done.Count == 0 ? "nothing changed" : string.Join("; ", done);
    }

    /// <summary>Damages the JSON (or other text) inside one cell the way a file of its own would be damaged.</summary>
    private bool MutateTextCell(SqliteConnection connection, string table, string column, List<string> done)
    {
        long rowId;
        string text;
        using (SqliteCommand read = connection.CreateCommand())
        {
            read.CommandText = $"SELECT rowid, \"{column}\" FROM \"{table}\" WHERE typeof(\"{column}\") = 'text' ORDER BY rowid";
            using SqliteDataReader reader = read.ExecuteReader();
            var rows = new List<(long, string)>();
            while (reader.Read())
            {
                rows.Add((reader.GetInt64(0), reader.GetString(1)));
            }

            if (rows.Count == 0)
            {
                return false;
            }

            (rowId, text) = Pick(rows);
        }

        byte[] damaged = MutateJson(text);
        using SqliteCommand write = connection.CreateCommand();
        write.CommandText = $"UPDATE \"{table}\" SET \"{column}\" = $value WHERE rowid = $row";
        // Bytes that are no UTF-8 go in as a blob, as a damaged page would leave them.
        write.Parameters.AddWithValue("$value", System.Text.Encoding.UTF8.GetString(damaged) is { } decoded && System.Text.Encoding.UTF8.GetBytes(decoded).AsSpan().SequenceEqual(damaged) ? decoded : damaged);
        write.Parameters.AddWithValue("$row", rowId);
        try
        {
            write.ExecuteNonQuery();
            done.Add($"text of {table}.{column} row {rowId}: {Last}");
            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private static List<string> Columns(SqliteConnection connection, string table)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info($table)";
        command.Parameters.AddWithValue("$table", table);
        using SqliteDataReader reader = command.ExecuteReader();
        var columns = new List<string>();
        while (reader.Read())
        {
            columns.Add(reader.GetString(0));
        }

        return columns;
    }

    private string ReplaceToken(string text, Regex token, List<string> done, string kind)
    {
        MatchCollection matches = token.Matches(text);
        if (matches.Count == 0)
        {
            return text;
        }

        Match match = matches[_random.Next(matches.Count)];
        string value = _random.Next(10) == 0 ? "\"" + new string('w', 20_000) + "\"" : Pick(JsonExtremes);
        done.Add($"{kind} {match.Value} at {match.Index} -> {(value.Length > 30 ? "a long text" : value)}");
        return string.Concat(text.AsSpan(0, match.Index), value, text.AsSpan(match.Index + match.Length));
    }

    private string DuplicateEntry(string text, List<string> done)
    {
        MatchCollection matches = EntryToken().Matches(text);
        if (matches.Count == 0)
        {
            return text;
        }

        Match match = matches[_random.Next(matches.Count)];
        string copy = $"\"{match.Groups["key"].Value}\": {Pick(JsonExtremes)}, ";
        done.Add($"doubled key {match.Groups["key"].Value}");
        return text.Insert(match.Index, copy);
    }

    private string DeleteEntry(string text, List<string> done)
    {
        MatchCollection matches = EntryToken().Matches(text);
        if (matches.Count == 0)
        {
            return text;
        }

        Match match = matches[_random.Next(matches.Count)];
        done.Add($"removed key {match.Groups["key"].Value}");
        return text.Remove(match.Index, match.Length);
    }

    private void FlipBits(byte[] bytes, int count)
    {
        for (int i = 0; i < count && bytes.Length > 0; i++)
        {
            bytes[_random.Next(bytes.Length)] ^= (byte)(1 << _random.Next(8));
        }
    }

    private T Pick<T>(IReadOnlyList<T> items) => items[_random.Next(items.Count)];

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex NumberToken();

    [GeneratedRegex(@"(?<=:\s*)""(?:[^""\\]|\\.)*""")]
    private static partial Regex StringValueToken();

    [GeneratedRegex(@"""(?<key>[^""\\]{1,60})""\s*:\s*(""(?:[^""\\]|\\.)*""|-?[\d.eE+-]+|true|false|null)\s*,?")]
    private static partial Regex EntryToken();
}
