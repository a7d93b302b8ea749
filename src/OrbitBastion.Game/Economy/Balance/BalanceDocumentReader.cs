using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>
/// Reads a balance document against the built-in one, value by value: every number the built-in document
/// has must come as a finite, non-negative number (a whole one where the game counts), within the bounds
/// a battle can play; a value that does not takes the built-in value, with one warning naming it. Keys the
/// built-in document does not know are ignored, so a document for a newer game still reads.
/// </summary>
public sealed class BalanceDocumentReader
{
    /// <summary>The largest number the document may hold anywhere.</summary>
    public const double MaxNumber = 1_000_000;

    /// <summary>The most enemies a wave of the endless mode may start with.</summary>
    public const int MaxEnemiesCount = 200;


    private readonly Log? _log;
    private readonly List<string> _problems = [];

    private BalanceDocumentReader(Log? log)
    {
        _log = log;
    }

    /// <summary>The problems found by the last read, each also logged.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The document <paramref name="json"/> with every unusable value replaced from <paramref name="builtInJson"/>.</summary>
    public static Config Read(string json, string builtInJson, Log? log) => Read(json, builtInJson, log, out _);

    public static Config Read(string json, string builtInJson, Log? log, out IReadOnlyList<string> problems)
    {
        var reader = new BalanceDocumentReader(log);
        JsonNode template = JsonNode.Parse(builtInJson, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        JsonElement? document = reader.Parse(json);
        JsonNode merged = reader.Merge(template, document, "config");
        reader.CheckEnemyCount(merged, template);
        problems = reader.Problems;
        return Config.FromJson(merged.ToJsonString());
    }

    private JsonElement? Parse(string json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return document.RootElement.Clone();
        }
        catch (JsonException exception)
        {
            Report($"the balance document is not valid JSON ({exception.Message}); the built-in one is used");
            return null;
        }
    }

    private JsonNode Merge(JsonNode template, JsonElement? given, string path)
    {
        if (template is JsonObject templateObject)
        {
            if (given is { ValueKind: not JsonValueKind.Object } wrong)
            {
                Report($"{path} = {Shorten(wrong.GetRawText())} is no object; the built-in values are used");
                given = null;
            }

            var result = new JsonObject();
            foreach ((string key, JsonNode? child) in templateObject)
            {
                JsonElement? value = null;
                if (given is JsonElement present)
                {
                    // A key written twice keeps its last value.
                    foreach (JsonProperty property in present.EnumerateObject())
                    {
                        if (property.NameEquals(key))
                        {
                            value = property.Value;
                        }
                    }

                    if (value is null)
                    {
                        Report($"{path}.{key} is missing; the built-in value is used");
                    }
                }

                result[key] = Merge(child!, value, path + "." + key);
            }

            return result;
        }

        if (given is not JsonElement element)
        {
            return template.DeepClone();
        }

        bool whole = IsWholeNumber(path);
        if (TryNumber(element, out double number) && double.IsFinite(number) && number >= 0 && number <= MaxNumber
            && (!whole || Math.Floor(number) == number))
        {
            return whole ? JsonValue.Create((int)number) : JsonValue.Create(number);
        }

        Report($"{path} = {Shorten(element.GetRawText())} is no {(whole ? "whole number" : "number")} from 0 to {MaxNumber.ToString(CultureInfo.InvariantCulture)}; the built-in {template.ToJsonString()} is used");
        return template.DeepClone();
    }

    /// <summary>A wave of the endless mode has at least one enemy, at most the bound, and grows at least every wave.</summary>
    private void CheckEnemyCount(JsonNode merged, JsonNode template)
    {
        if (merged["enemies"]?["count"] is not JsonObject count || template["enemies"]?["count"] is not JsonObject builtIn)
        {
            return;
        }

        int min = count["min"]!.GetValue<int>();
        int max = count["max"]!.GetValue<int>();
        int period = count["increase_period"]!.GetValue<int>();
        if (min < 1 || max > MaxEnemiesCount || min > max || period < 1)
        {
            Report($"config.enemies.count (min {min}, max {max}, increase_period {period}) is no wave size from 1 to {MaxEnemiesCount}; the built-in count is used");
            merged["enemies"]!["count"] = builtIn.DeepClone();
        }
    }

    private static bool TryNumber(JsonElement element, out double number)
    {
        number = 0;
        return element.ValueKind switch
        {
            JsonValueKind.Number => element.TryGetDouble(out number),
            JsonValueKind.String => TryText(element, out string? text)
                && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number),
            _ => false,
        };
    }

    private static bool TryText(JsonElement element, out string? text)
    {
        try
        {
            text = element.GetString();
            return text is not null;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>The numbers the game counts with: wave sizes and periods, and every price.</summary>
    private static bool IsWholeNumber(string path) =>
        path.StartsWith("config.enemies.count.", StringComparison.Ordinal)
        || path == "config.enemies.rewards.period"
        || path.EndsWith(".leap_each_wave", StringComparison.Ordinal)
        || path.Contains(".coasts.", StringComparison.Ordinal);

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "…";

    private void Report(string problem)
    {
        _problems.Add(problem);
        _log?.Warning("Balance config: " + problem);
    }
}
