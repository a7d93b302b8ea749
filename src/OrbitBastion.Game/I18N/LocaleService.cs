/*
 * Turns text keys into the strings of the current locale, choosing plural forms by count and
 * formatting arguments. Configure stores the settings, loads the locale's JSON through InitConfig
 * and then raises LocaleChanged; Translate reads the loaded table and calls InitConfig itself
 * while there is none. A load passes through KeepReadableEntries, which rebuilds the table from
 * entries that decode, so lookups can read strings without guarding against bad text. A failed
 * load leaves the earlier table in use.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Game.I18N;

/// <summary>
/// The translation tables: one JSON object per locale, each key a plain string (with {0}-style
/// placeholders) or an object of plural forms "zero", "one" and "other". Misses never throw: they give
/// back the key and log one line.
/// </summary>
public sealed class LocaleService
{
    public const string DefaultLocale = "en-US";
    public const string DefaultLocalePath = "Locales/";

    private readonly ResourceStore _resources;
    private readonly Log _log;
    private JsonElement? _translationData;
    private string[] _locales = [DefaultLocale];
    private string _currentLocale = DefaultLocale;
    private string _localePath = DefaultLocalePath;
    private bool _isLoggingMissing = true;

    public LocaleService(ResourceStore resources, Log log)
    {
        _resources = resources;
        _log = log;
    }

    /// <summary>Raised when the locale changes; labels translate themselves again.</summary>
    public event Action? LocaleChanged;

    public IReadOnlyList<string> Locales => _locales;

    /// <summary>Replaces each setting that is given, then loads the table of the current locale.</summary>
    public void Configure(string[]? locales, string? localePath, string? newLocale, bool? logMissing = null)
    {
        string previous = _currentLocale;
        if (locales is not null)
        {
            _locales = [.. locales];
        }

        if (localePath is not null)
        {
            _localePath = localePath;
        }

        if (newLocale is not null)
        {
            _currentLocale = newLocale;
        }

        if (logMissing is bool logging)
        {
            _isLoggingMissing = logging;
        }

        // The load comes before the event because handlers translate again at once and must find
        // the new table. The event depends on the locale's name alone, not on whether the load
        // succeeded.
        InitConfig();
        if (previous != _currentLocale)
        {
            LocaleChanged?.Invoke();
        }
    }

    public string GetLocale() => _currentLocale;

    /// <summary>The text for <paramref name="key"/>, formatted with <paramref name="args"/> when there are any.</summary>
    public string Translate(string key, object?[] args)
    {
        // Covers a translation asked for before Configure; as long as no load succeeds, each call
        // tries again.
        if (_translationData is null)
        {
            InitConfig();
        }

        if (_translationData is not JsonElement table || !table.TryGetProperty(key, out JsonElement value))
        {
            LogMessage("Missing translation for:" + key);
            return key;
        }

        string result = value.ValueKind == JsonValueKind.String ? value.GetString()! : FindSingularOrPlural(table, key, args);
        // Without arguments the text skips string.Format, so braces in it appear as written.
        if (args.Length == 0)
        {
            return result;
        }

        try
        {
            // Numbers follow the thread's culture, which this class does not set. Too few
            // arguments for the placeholders also end in FormatException.
            return string.Format(CultureInfo.CurrentCulture, result, args);
        }
        catch (FormatException)
        {
            // A translation with broken placeholders shows unformatted rather than failing the screen.
            LogMessage("Invalid format for: " + key);
            return result;
        }
    }

    /// <summary>The plural form for a count: 0 for an exact zero, 1 for exactly ±1, 2 or more for "other".</summary>
    public static int GetCountAmount(object?[] args)
    {
        // No argument, or a first one that is no number, counts as zero and so picks the "zero"
        // form.
        if (args.Length == 0 || !IsNumeric(args[0]))
        {
            return 0;
        }

        object count = args[0]!;
        double d = Convert.ToDouble(count, CultureInfo.InvariantCulture);
        int n;
        try
        {
            // Convert.ToInt32 rounds to the nearest integer, so d keeps the exact value for the
            // checks below: 0.5 gives n = 0 and 1.4 gives n = 1, yet both must end as 2.
            n = Convert.ToInt32(count, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            // Beyond the int range, such as 3000000000, the count is plural in any case.
            return 2;
        }

        if (Math.Abs((long)n) == 1)
        {
            return Math.Abs(d) == 1.0 ? 1 : 2;
        }

        if (n == 0)
        {
            return d == 0.0 ? 0 : 2;
        }

        // Widening to long matters for int.MinValue: its absolute value 2147483648 does not fit an
        // int, so Math.Abs on the int would throw. The cap brings it to 2147483647.
        return (int)Math.Min(Math.Abs((long)n), int.MaxValue);
    }

    /// <summary>
    /// A bool counts too: true converts to 1 and picks "one", false to 0 and "zero". Types not
    /// listed, such as byte or a numeric string, are treated as no count.
    /// </summary>
    private static bool IsNumeric(object? value) =>
        value is short or int or long or float or double or decimal or bool;

    private string FindSingularOrPlural(JsonElement table, string key, object?[] args)
    {
        if (!table.TryGetProperty(key, out JsonElement entry) || entry.ValueKind != JsonValueKind.Object)
        {
            LogMessage("Invalid value type for: " + key);
            return key;
        }

        string form = GetCountAmount(args) switch
        {
            0 => "zero",
            1 => "one",
            _ => "other",
        };

        // There is no fallback between forms: a count of 0 with only "one" and "other" present
        // returns the key.
        if (entry.TryGetProperty(form, out JsonElement text) && text.ValueKind == JsonValueKind.String)
        {
            return text.GetString()!;
        }

        LogMessage("Missing singPluralKey:" + form + " for:" + key);
        return key;
    }

    private void InitConfig()
    {
        if (!_locales.Contains(_currentLocale))
        {
            LogMessage("Missing: locale [" + _currentLocale + "] not found in supported list");
            return;
        }

        // Plain concatenation, so the path setting must bring its own trailing slash: "Locales/"
        // and "en-US" give "Locales/en-US".
        string path = _localePath + _currentLocale;
        string? text = _resources.LoadText(path);
        if (text is null)
        {
            _log.Warning($"Translation file {path} is missing; keeping the previous table.");
            return;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                _log.Warning($"Translation file {path} is not a JSON object; keeping the previous table.");
                return;
            }

            _translationData = KeepReadableEntries(document.RootElement, path);
        }
        catch (JsonException exception)
        {
            _log.Warning($"Translation file {path} is not valid JSON ({exception.Message}); keeping the previous table.", exception);
        }
    }

    /// <summary>
    /// The table without the entries that cannot be shown: text that is no valid Unicode (a lone
    /// surrogate), values that are neither text nor plural forms. Each one left out is logged once.
    /// </summary>
    private JsonElement KeepReadableEntries(JsonElement table, string path)
    {
        var kept = new Dictionary<string, object>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonProperty entry in table.EnumerateObject())
        {
            // Counted from 1 with skipped entries included, because an unreadable key cannot be
            // printed and its position is the only way to find it.
            index++;
            if (!TryText(() => entry.Name, out string? key))
            {
                _log.Warning($"Translation file {path}: entry {index} has a key that is no valid text and is left out");
                continue;
            }

            object? value = entry.Value.ValueKind switch
            {
                JsonValueKind.String => TryText(entry.Value.GetString, out string? text) ? text : null,
                JsonValueKind.Object => ReadPluralForms(entry.Value),
                _ => null,
            };
            if (value is null)
            {
                _log.Warning($"Translation file {path}: \"{key}\" is no readable text and is left out");
                continue;
            }

            // A key that occurs twice keeps its last readable value.
            kept[key] = value;
        }

        using JsonDocument clean = JsonDocument.Parse(Write(kept));
        // Clone detaches the element from the document, which is disposed on return; without it
        // later lookups would throw ObjectDisposedException.
        return clean.RootElement.Clone();
    }

    // The kept entries as JSON again, written by hand: the serializer's first use would cost the
    // start-up tens of milliseconds for a table of strings.
    private static byte[] Write(Dictionary<string, object> entries)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach ((string key, object value) in entries)
            {
                if (value is Dictionary<string, string> forms)
                {
                    writer.WriteStartObject(key);
                    foreach ((string form, string text) in forms)
                    {
                        writer.WriteString(form, text);
                    }

                    writer.WriteEndObject();
                }
                else
                {
                    writer.WriteString(key, (string)value);
                }
            }

            writer.WriteEndObject();
        }

        // Read only after the writer is disposed, since disposal flushes its pending bytes into
        // the buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// One unreadable form rejects the whole entry by returning null. An empty object is kept, and
    /// its lookups then give back the key.
    /// </summary>
    private static Dictionary<string, string>? ReadPluralForms(JsonElement forms)
    {
        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty form in forms.EnumerateObject())
        {
            if (!TryText(() => form.Name, out string? name) || form.Value.ValueKind != JsonValueKind.String || !TryText(form.Value.GetString, out string? text))
            {
                return null;
            }

            kept[name] = text;
        }

        return kept;
    }

    /// <summary>
    /// Takes a delegate so that the decoding happens inside the try: JsonElement throws
    /// InvalidOperationException for a string with a lone surrogate, which becomes false and a null
    /// text here.
    /// </summary>
    private static bool TryText(Func<string?> read, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        try
        {
            text = read();
            return text is not null;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>
    /// The setting silences lookup misses and the unsupported-locale message; warnings about the
    /// translation file go to the log directly.
    /// </summary>
    private void LogMessage(string message)
    {
        if (_isLoggingMissing)
        {
            _log.Info(message);
        }
    }
}
