/*
 * Builds the JSON bodies of event packs, with endless runs under game_runs and level runs under
 * level_runs, each made by Run. The caller supplies the nonce, so a test can repeat one or take a
 * fresh one from NewNonce.
 */
using System.Text.Json.Nodes;

namespace OrbitBastion.Server.Tests.Support;

/// <summary>Event packs as the game's telemetry sender builds them.</summary>
public static class Packs
{
    public static JsonObject Unlimited(string nonce, params (int Wave, DateTimeOffset Time)[] runs) => new()
    {
        ["game_runs"] = new JsonArray([.. runs.Select(r => Run("wave", r.Wave, r.Time))]),
        ["nonce"] = nonce,
    };

    public static JsonObject Levels(string nonce, params (int Level, DateTimeOffset Time)[] runs) => new()
    {
        ["level_runs"] = new JsonArray([.. runs.Select(r => Run("level", r.Level, r.Time))]),
        ["nonce"] = nonce,
    };

    /// <summary>
    /// Halves round down and the levels take the rest: a count of 5 gives waves 1 and 2 and levels
    /// 1, 2 and 3.
    /// </summary>
    public static JsonObject Mixed(string nonce, int count, DateTimeOffset time) => new()
    {
        ["game_runs"] = new JsonArray([.. Enumerable.Range(0, count / 2).Select(i => Run("wave", i + 1, time))]),
        ["level_runs"] = new JsonArray([.. Enumerable.Range(0, count - count / 2).Select(i => Run("level", i + 1, time))]),
        ["nonce"] = nonce,
    };

    /// <summary>
    /// The palladium amount exceeds the 32-bit integer range, so a reader needs 64 bits for it.
    /// </summary>
    public static JsonObject Run(string valueName, int value, DateTimeOffset time) => new()
    {
        ["kills"] = value * 3,
        [valueName] = value,
        ["palladium"] = 4_000_000_000L,
        ["time"] = time.ToString("O"),
    };

    public static string NewNonce() => Guid.NewGuid().ToString("D");
}
