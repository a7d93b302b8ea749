/*
 * Turns an uploaded JSON pack into an EventPackBody, or refuses it with a 400 ApiException. Read
 * walks the top-level properties and hands each event list to ReadRuns, which appends to one
 * shared list and takes its numbers through Integer. The nonce and the total are checked last.
 * Nothing is stored here, and a result is returned only after the whole pack has passed.
 */
using System.Globalization;
using System.Text.Json;
using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Game;

/// <summary>One run of a pack, as the game reported it.</summary>
public readonly record struct ReportedRun(GameMode Mode, int Value, int Kills, long Palladium, DateTimeOffset Time);

/// <summary>A pack of gameplay events: its nonce (as sent, and in its stored form) and its runs in order.</summary>
public sealed record EventPackBody(string Nonce, string NonceKey, IReadOnlyList<ReportedRun> Runs);

/// <summary>
/// Reads and checks the pack the game uploads: "game_runs" and "level_runs" lists of run objects, and a UUID
/// "nonce". Anything else is refused, so a bad pack is never half stored.
/// </summary>
public static class EventPackReader
{
    public const int MaxEventsPerPack = 100;
    /// <summary>
    /// MaxWave, MaxLevel and MaxKills must stay within the range of int, because ReadRuns casts to
    /// int after checking against them.
    /// </summary>
    public const int MaxWave = 1_000_000;
    public const int MaxLevel = 100_000;
    public const int MaxKills = 100_000_000;
    public const long MaxPalladium = 1_000_000_000_000_000;

    public static EventPackBody Read(JsonElement body)
    {
        if (body.ValueKind != JsonValueKind.Object)
        {
            throw ApiException.BadRequest("The pack must be a JSON object.");
        }

        string? nonce = null;
        var runs = new List<ReportedRun>();
        // Runs keep document order, so the list that comes first in the JSON comes first in the
        // result. Repeated names are not refused: a second "nonce" replaces the first, and a
        // second list adds its runs.
        foreach (JsonProperty property in body.EnumerateObject())
        {
            switch (property.Name)
            {
                case "nonce":
                    // A nonce that is not a string becomes null and meets the same refusal below
                    // as a missing one.
                    nonce = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                    break;
                case "game_runs":
                    ReadRuns(property.Value, GameMode.Unlimited, "wave", 0, MaxWave, runs);
                    break;
                case "level_runs":
                    ReadRuns(property.Value, GameMode.Levels, "level", 1, MaxLevel, runs);
                    break;
                default:
                    throw ApiException.BadRequest($"The pack holds \"{property.Name}\", which is no event list of this server.");
            }
        }

        // Format "D" takes only the plain hyphenated form, without braces.
        if (nonce is null || !Guid.TryParseExact(nonce, "D", out Guid parsed))
        {
            throw ApiException.BadRequest("The pack needs a \"nonce\": a UUID.");
        }

        // ReadRuns already stops at the cap, so in practice this catches a pack with no events,
        // whether its lists are empty or absent.
        if (runs.Count is 0 or > MaxEventsPerPack)
        {
            throw ApiException.BadRequest($"A pack holds 1 to {MaxEventsPerPack} events; this one holds {runs.Count}.");
        }

        // The second value is the lowercase form, so a UUID sent once in capitals and once in
        // small letters yields the same key.
        return new EventPackBody(nonce, parsed.ToString("D"), runs);
    }

    private static void ReadRuns(JsonElement list, GameMode mode, string valueName, int minValue, int maxValue, List<ReportedRun> runs)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw ApiException.BadRequest("An event list must be a JSON array.");
        }

        foreach (JsonElement run in list.EnumerateArray())
        {
            // The count covers both lists together and is tested before adding: after 60 game
            // runs, the 41st level run is refused.
            if (runs.Count == MaxEventsPerPack)
            {
                throw ApiException.BadRequest($"A pack holds at most {MaxEventsPerPack} events.");
            }

            if (run.ValueKind != JsonValueKind.Object)
            {
                throw ApiException.BadRequest("Each event must be a JSON object.");
            }

            int value = (int)Integer(run, valueName, minValue, maxValue);
            int kills = (int)Integer(run, "kills", 0, MaxKills);
            long palladium = Integer(run, "palladium", 0, MaxPalladium);
            // The invariant culture keeps the server's locale from changing how a date is read.
            // The offset that was sent is kept in the result.
            if (!run.TryGetProperty("time", out JsonElement time) || time.ValueKind != JsonValueKind.String
                || !DateTimeOffset.TryParse(time.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTimeOffset played))
            {
                throw ApiException.BadRequest("Each event needs a \"time\": an ISO 8601 date-time.");
            }

            runs.Add(new ReportedRun(mode, value, kills, palladium, played));
        }
    }

    private static long Integer(JsonElement run, string name, long min, long max)
    {
        // The kind is tested first because TryGetInt64 throws on anything but a number. It returns
        // false for 1.5 and for values beyond 64 bits, so those are refused too.
        if (!run.TryGetProperty(name, out JsonElement value) || value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long number))
        {
            throw ApiException.BadRequest($"Each event needs \"{name}\": a whole number.");
        }

        // Both ends are allowed: levels 1 and 100000 pass, 0 and 100001 do not.
        if (number < min || number > max)
        {
            throw ApiException.BadRequest($"\"{name}\" must lie between {min} and {max}; it is {number}.");
        }

        return number;
    }
}
