/*
 * Puts another player on the test server over plain HTTP: it signs in anonymously, reports up to
 * one endless run and one level run, sets a nickname if given, and returns the user id. Each call
 * signs in anew with its own client, so each adds a separate player.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using OrbitBastion.Game.Tests.Online;

namespace OrbitBastion.Game.Tests.UI.Rating;

/// <summary>Other players of the same server: each signs in on its own and reports its runs, as their games would.</summary>
internal static class Pilots
{
    public static async Task<string> JoinAsync(GameServer server, string? nickname, int? wave = null, int? level = null, DateTimeOffset? playedAt = null)
    {
        using HttpClient http = server.CreateClient();
        using HttpResponseMessage session = await http.PostAsJsonAsync("auth/v1/anonymous", new { });
        // A refused request throws here, so a broken setup fails before any leaderboard check.
        session.EnsureSuccessStatusCode();
        JsonNode answer = JsonNode.Parse(await session.Content.ReadAsStringAsync())!;
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", (string)answer["id_token"]!);
        string time = (playedAt ?? DateTimeOffset.UtcNow.AddMinutes(-5)).ToString("o", CultureInfo.InvariantCulture);
        // A missing wave or level becomes an empty array: wave 50 without a level sends one game
        // run with 10 kills and no level run.
        var pack = new JsonObject
        {
            ["game_runs"] = wave is { } w ? new JsonArray(new JsonObject { ["kills"] = 10, ["wave"] = w, ["palladium"] = 0, ["time"] = time }) : new JsonArray(),
            ["level_runs"] = level is { } l ? new JsonArray(new JsonObject { ["kills"] = 10, ["level"] = l, ["palladium"] = 0, ["time"] = time }) : new JsonArray(),
            ["nonce"] = Guid.NewGuid().ToString("D"),
        };
        using HttpResponseMessage sent = await http.PostAsJsonAsync("v1/events", pack);
        sent.EnsureSuccessStatusCode();
        // Null skips the request and leaves the player nameless on the server. A given name is
        // escaped for the query, so the space in "Old Timer" survives.
        if (nickname is not null)
        {
            using var body = new StringContent("null", System.Text.Encoding.UTF8, "application/json");
            using HttpResponseMessage named = await http.PostAsync("v1/nick-name?nick=" + Uri.EscapeDataString(nickname), body);
            named.EnsureSuccessStatusCode();
        }

        return (string)answer["user_id"]!;
    }
}
