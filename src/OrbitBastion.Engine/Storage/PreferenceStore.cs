using System.Buffers;
using System.Globalization;
using System.Text.Json;
using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Engine.Storage;

/// <summary>
/// The key-value preference store: whole numbers, real numbers and strings under string keys, kept in
/// one JSON file. <see cref="Save"/> writes atomically (a temporary file, then a rename), so a crash in
/// the middle of a write leaves the previous file whole. The engine's store writes on a worker, so that a
/// save (a speed button in a battle) never holds the frame while the disk syncs; <see cref="Flush"/>
/// waits for the last save to be on disk.
/// </summary>
public sealed class PreferenceStore
{
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private readonly Dictionary<string, (string Type, string Value)> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    private readonly bool _writesInBackground;
    private readonly Lock _writing = new();
    private bool _dirty;
    private volatile bool _lastWriteFailed;

    // The newest state not yet handed to the disk, and the worker writing it; both under _writing.
    private byte[]? _pending;
    private Task _writer = Task.CompletedTask;
    private bool _writerRunning;

    /// <summary>A store kept in memory only.</summary>
    public PreferenceStore()
    {
    }

    /// <summary>A store backed by the file at <paramref name="path"/>, read now if it exists.</summary>
    /// <param name="writesInBackground">Saves return at once and a worker writes them, newest last; needs <paramref name="log"/> for its failures.</param>
    public PreferenceStore(string path, Log? log = null, bool writesInBackground = false)
    {
        if (writesInBackground && log is null)
        {
            throw new ArgumentException("A store that writes in the background needs a log for what goes wrong there.", nameof(log));
        }

        _path = path;
        _log = log;
        _writesInBackground = writesInBackground;
        Load();
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored whole number; a value that is no whole number gives the default.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var entry) && entry.Type == IntTag && TryParseInt(entry.Value, out int value)
            ? value
            : defaultValue;

    /// <summary>The stored real number; a value that is no finite number gives the default.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var entry) && entry.Type == FloatTag && TryParseFloat(entry.Value, out float value)
            ? value
            : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var entry) && entry.Type == StringTag ? entry.Value : defaultValue;

    public void SetInt(string key, int value) => Set(key, IntTag, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => Set(key, FloatTag, value.ToString("R", CultureInfo.InvariantCulture));

    public void SetString(string key, string? value) => Set(key, StringTag, value ?? string.Empty);

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    /// <summary>
    /// Writes the store to its file (nothing for an in-memory store or when nothing changed). A write that
    /// fails keeps the values in memory and logs why; the next save tries again.
    /// </summary>
    public void Save()
    {
        if (_path is null || (!_dirty && !_lastWriteFailed))
        {
            return;
        }

        byte[] bytes = Serialize();
        _dirty = false;
        _lastWriteFailed = false;
        if (!_writesInBackground)
        {
            Write(bytes);
            return;
        }

        lock (_writing)
        {
            _pending = bytes;
            if (!_writerRunning)
            {
                _writerRunning = true;
                _writer = Task.Run(WritePending);
                _log!.Observe(_writer, "Writing the preferences");
            }
        }
    }

    // Written token by token: the serializer's first use costs tens of milliseconds at start-up, and
    // the file is the same as the serializer's (indented, keys in ordinal order).
    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach ((string key, (string type, string value)) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                writer.WriteStartObject(key);
                writer.WriteString(type, value);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Waits until every save so far is written (or has failed and been logged).</summary>
    public void Flush()
    {
        Task writer;
        lock (_writing)
        {
            writer = _writer;
        }

        writer.Wait();
    }

    // Saves made while a write is under way leave only the newest state to write after it.
    private void WritePending()
    {
        while (true)
        {
            byte[]? bytes;
            lock (_writing)
            {
                bytes = _pending;
                _pending = null;
                if (bytes is null)
                {
                    _writerRunning = false;
                    return;
                }
            }

            Write(bytes);
        }
    }

    private void Write(byte[] bytes)
    {
        try
        {
            AtomicFile.Write(_path!, bytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Preferences could not be written to {_path}, kept in memory until the next save: {exception.GetType().Name}: {exception.Message}", exception);
            _lastWriteFailed = true;
        }
    }

    private void Set(string key, string type, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == (type, value))
        {
            return;
        }

        _values[key] = (type, value);
        _dirty = true;
    }

    private static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// Reads entry by entry: a value of the wrong shape is dropped with a warning naming it, the others are
    /// kept, and a file cut short keeps every entry before the cut. A file with any damage is copied aside
    /// first, since the next save writes only what could be read.
    /// </summary>
    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"Preferences at {_path} could not be read, starting with defaults: {exception.GetType().Name}: {exception.Message}", exception);
            return;
        }

        var problems = new List<string>();
        ReadEntries(bytes, problems);
        if (problems.Count == 0)
        {
            return;
        }

        string? aside = DamagedFile.CopyAside(_path, _log);
        // The next save writes what could be read, so the same damage is not found (and copied) again.
        _dirty = aside is not null;
        foreach (string problem in problems)
        {
            _log?.Warning($"Preferences at {_path}: {problem}; the file was copied aside as {aside ?? "(copy failed)"}");
        }
    }

    private void ReadEntries(byte[] bytes, List<string> problems)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("the file is not a JSON object");
                return;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                using JsonDocument entry = JsonDocument.ParseValue(ref reader);
                if (TryReadEntry(entry.RootElement, out string? type, out string? value, out string? why))
                {
                    // A key written twice keeps its last value, as a rewrite of the file would.
                    _values[key] = (type!, value!);
                }
                else
                {
                    problems.Add($"the value of \"{Shorten(key)}\" ({Shorten(entry.RootElement.GetRawText())}) {why} and was dropped");
                }
            }

            if (reader.TokenType != JsonTokenType.EndObject)
            {
                problems.Add("the file ends in the middle of an entry");
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or ArgumentException)
        {
            problems.Add($"the file is damaged after {_values.Count} readable entries ({exception.Message})");
        }
    }

    private static bool TryReadEntry(JsonElement entry, out string? type, out string? value, out string? why)
    {
        type = null;
        value = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            why = "is not a typed entry";
            return false;
        }

        int count = 0;
        foreach (JsonProperty property in entry.EnumerateObject())
        {
            count++;
            type = property.Name;
            JsonElement stored = property.Value;
            value = stored.ValueKind switch
            {
                JsonValueKind.String => stored.GetString(),
                JsonValueKind.Number => stored.GetRawText(),
                _ => null,
            };
        }

        if (count != 1 || type is not (IntTag or FloatTag or StringTag) || value is null)
        {
            why = "is not one of {\"int\"|\"float\"|\"string\": value}";
            return false;
        }

        why = type switch
        {
            IntTag when !TryParseInt(value, out _) => "is not a 32-bit whole number",
            FloatTag when !TryParseFloat(value, out _) => "is not a finite number",
            _ => null,
        };
        return why is null;
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
