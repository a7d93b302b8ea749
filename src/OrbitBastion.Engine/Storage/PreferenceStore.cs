using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Engine.Storage;

/// <summary>
/// The key-value preference store: whole numbers, real numbers and strings under string keys, kept in
/// one JSON file. <see cref="Save"/> writes atomically (a temporary file, then a rename), so a crash in
/// the middle of a write leaves the previous file whole.
/// </summary>
public sealed class PreferenceStore
{
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    private readonly Dictionary<string, (string Type, string Value)> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    private bool _dirty;

    /// <summary>A store kept in memory only.</summary>
    public PreferenceStore()
    {
    }

    /// <summary>A store backed by the file at <paramref name="path"/>, read now if it exists.</summary>
    public PreferenceStore(string path, Log? log = null)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var entry) && entry.Type == IntTag
            ? int.Parse(entry.Value, CultureInfo.InvariantCulture)
            : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var entry) && entry.Type == FloatTag
            ? float.Parse(entry.Value, CultureInfo.InvariantCulture)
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

    /// <summary>Writes the store to its file (nothing for an in-memory store or when nothing changed).</summary>
    public void Save()
    {
        if (_path is null || !_dirty)
        {
            return;
        }

        var root = new JsonObject();
        foreach ((string key, (string type, string value)) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            root[key] = new JsonObject { [type] = value };
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
        string temporary = _path + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                root.WriteTo(writer);
            }

            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, _path, overwrite: true);
        _dirty = false;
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

    private void Load()
    {
        if (_path is null || !File.Exists(_path))
        {
            return;
        }

        try
        {
            JsonNode? root = JsonNode.Parse(File.ReadAllText(_path));
            foreach ((string key, JsonNode? node) in root?.AsObject() ?? [])
            {
                if (node is JsonObject { Count: 1 } typed && typed.First() is var (type, value) && value is JsonValue text
                    && type is IntTag or FloatTag or StringTag)
                {
                    _values[key] = (type, text.GetValue<string>());
                }
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            // Keep the unreadable file for a person to look at, and start afresh.
            string aside = _path + ".corrupt";
            File.Copy(_path, aside, overwrite: true);
            _values.Clear();
            _log?.Warning($"Preferences at {_path} could not be read and were set aside as {aside}: {exception.Message}", exception);
        }
    }
}
