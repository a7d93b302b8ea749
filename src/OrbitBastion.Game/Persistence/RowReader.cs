/*
 * Converts SQLite cells to numbers and text for callers that would sooner have a default than an
 * exception. The constructor maps column names to ordinals, Read moves to a row, and the typed
 * methods then look up the column, fetch the cell, convert it and, for numbers, check the range. A
 * failed step adds a line to Problems and yields the fallback. Call Read and get true before
 * asking for a cell. The underlying reader stays the caller's to dispose.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace OrbitBastion.Game.Persistence;

/// <summary>
/// Reads the cells of one statement's rows by column name, checking each value's type and range. A column
/// that is missing, a value of the wrong type or out of range gives the caller's default and one line in
/// <see cref="Problems"/> that names the table, the column and the value. Nothing here throws on data.
/// </summary>
public sealed class RowReader
{
    private readonly SqliteDataReader _reader;
    private readonly string _table;
    private readonly Dictionary<string, int> _ordinals = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Remembers the columns already reported, so a missing one gives a single line per reader and
    /// not one per row.
    /// </summary>
    private readonly HashSet<string> _missingReported = new(StringComparer.OrdinalIgnoreCase);

    public RowReader(SqliteDataReader reader, string table, List<string>? problems = null)
    {
        _reader = reader;
        _table = table;
        // A list passed in is shared, not copied: the caller sees new problems in it at once and
        // can collect those of several readers.
        Problems = problems ?? [];
        for (int i = 0; i < reader.FieldCount; i++)
        {
            // When a query returns two columns of the same name the first one wins; Add would
            // throw on the second.
            _ordinals.TryAdd(reader.GetName(i), i);
        }
    }

    public List<string> Problems { get; }

    /// <summary>Moves to the next row; a file damaged in the middle of the rows ends them with a problem.</summary>
    public bool Read()
    {
        try
        {
            // A false from the catch below looks like the normal end of the rows, so the caller
            // keeps what it has read and finds the difference in Problems.
            return _reader.Read();
        }
        catch (SqliteException exception)
        {
            Problems.Add($"{_table}: the rows cannot be read on ({exception.Message})");
            return false;
        }
    }

    public bool Has(string column) => _ordinals.ContainsKey(column);

    /// <summary>True when the cell is SQL NULL (or the column is missing).</summary>
    public bool IsNull(string column) => !_ordinals.TryGetValue(column, out int ordinal) || _reader.IsDBNull(ordinal);

    /// <summary>
    /// The cast cannot overflow: ReadLong returns either a value inside the two int bounds or the
    /// int fallback.
    /// </summary>
    public int ReadInt(string column, int fallback, int minimum = int.MinValue, int maximum = int.MaxValue) =>
        (int)ReadLong(column, fallback, minimum, maximum);

    public long ReadLong(string column, long fallback, long minimum = long.MinValue, long maximum = long.MaxValue)
    {
        if (!TryCell(column, out object? cell))
        {
            return fallback;
        }

        // SQLite can store another type than the column declares, so reals and text are accepted
        // when they hold a whole number: 3.0 and " 3 " give 3, while 3.5 gives null. The upper
        // test is strict because long.MaxValue becomes 2^63 as a double, one more than a long can
        // hold.
        long? value = cell switch
        {
            long whole => whole,
            double real when double.IsFinite(real) && Math.Floor(real) == real && real >= long.MinValue && real < long.MaxValue => (long)real,
            string text when long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed) => parsed,
            _ => null,
        };
        if (value is not long read)
        {
            return Bad(column, cell, "is no whole number", fallback);
        }

        // Both bounds are inclusive: with a minimum of 0, a 0 passes and −1 gives the fallback.
        // The fallback itself is not checked.
        return read < minimum || read > maximum ? Bad(column, cell, $"is outside {minimum}..{maximum}", fallback) : read;
    }

    public float ReadFloat(string column, float fallback, float minimum = float.MinValue, float maximum = float.MaxValue)
    {
        if (!TryCell(column, out object? cell))
        {
            return fallback;
        }

        double? value = cell switch
        {
            long whole => whole,
            double real => real,
            string text when double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) => parsed,
            _ => null,
        };
        // The value is tested again as a float because a finite double such as 1e39 turns into
        // infinity when narrowed. Text such as "NaN" parses as a double and is stopped here too.
        if (value is not double read || !double.IsFinite(read) || !float.IsFinite((float)read))
        {
            return Bad(column, cell, "is no finite number", fallback);
        }

        return read < minimum || read > maximum
            ? Bad(column, cell, $"is outside {minimum.ToString(CultureInfo.InvariantCulture)}..{maximum.ToString(CultureInfo.InvariantCulture)}", fallback)
            : (float)read;
    }

    /// <summary>The text of a cell; SQL NULL gives <paramref name="fallback"/> without a problem.</summary>
    public string? ReadText(string column, string? fallback)
    {
        if (!_ordinals.TryGetValue(column, out int ordinal))
        {
            ReportMissing(column);
            return fallback;
        }

        // A null here may also mean that Cell failed, in which case it has already recorded the
        // problem.
        object? cell = Cell(column, ordinal);
        return cell switch
        {
            null or DBNull => fallback,
            string text => text,
            long or double => Convert.ToString(cell, CultureInfo.InvariantCulture),
            _ => Bad(column, cell, "is no text", fallback),
        };
    }

    /// <summary>
    /// False means the problem is already recorded, so callers return their fallback without
    /// reporting again. SQL NULL counts as a problem here, unlike in ReadText.
    /// </summary>
    private bool TryCell(string column, out object? cell)
    {
        cell = null;
        if (!_ordinals.TryGetValue(column, out int ordinal))
        {
            ReportMissing(column);
            return false;
        }

        cell = Cell(column, ordinal);
        if (cell is null or DBNull)
        {
            Problems.Add($"{_table}.{column} is empty");
            return false;
        }

        return true;
    }

    private object? Cell(string column, int ordinal)
    {
        try
        {
            // The filter below covers failures to read or convert the value; other exceptions
            // still reach the caller.
            return _reader.GetValue(ordinal);
        }
        catch (Exception exception) when (exception is SqliteException or InvalidCastException or FormatException or OverflowException)
        {
            Problems.Add($"{_table}.{column} cannot be read ({exception.Message})");
            return null;
        }
    }

    private void ReportMissing(string column)
    {
        if (_missingReported.Add(column))
        {
            Problems.Add($"{_table} has no column \"{column}\"");
        }
    }

    /// <summary>
    /// Hands the fallback back so that a caller can report and return in one expression.
    /// </summary>
    private T Bad<T>(string column, object? cell, string why, T fallback)
    {
        // Keeps the line short whatever the cell holds: a blob shows its length, and a text of 41
        // characters shows its first 40 and an ellipsis.
        string shown = cell switch
        {
            byte[] bytes => $"a blob of {bytes.Length} bytes",
            string text => "\"" + (text.Length <= 40 ? text : text[..40] + "…") + "\"",
            _ => Convert.ToString(cell, CultureInfo.InvariantCulture) ?? "null",
        };
        Problems.Add($"{_table}.{column} = {shown} {why}");
        return fallback;
    }
}
