/*
 * Checks the advertising rewards: the list of an application's placements and the claims a player
 * makes on them. A well-formed claim gets a normal answer whose status says whether it pays, and
 * only a malformed one is an HTTP error. Claims are told apart by their event id: a repeated id
 * gets its first answer again, and a new one is judged against the settings and the player's
 * cooldown. The manual clock sets the time for both, and the subclasses run the tests on Sqlite
 * and on Postgres.
 */
using System.Net;
using System.Text.Json.Nodes;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Game;

public abstract class RewardTests(TestStore store) : IAsyncLifetime
{
    /// <summary>
    /// Has to be a constant, because the InlineData attributes below use it.
    /// </summary>
    private const string App = "b19c0d2e7";
    /// <summary>
    /// The date lies between the two AvailableFrom values, 1 January and 1 July, so Main_Menu can
    /// be claimed and Game_Screen cannot yet.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 6, 1, 12, 0, 0, TimeSpan.Zero));
    private ServerInstance _server = null!;

    /// <summary>
    /// Main_Menu sets no cooldown of its own and so gets the default of ten minutes, on which the
    /// cooldown test below is built.
    /// </summary>
    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync(store,
    [
        "--Rewards:DefaultCooldown=00:10:00",
        $"--Rewards:Applications:{App}:Placements:0:Position=Main_Menu",
        $"--Rewards:Applications:{App}:Placements:0:Value=50",
        $"--Rewards:Applications:{App}:Placements:0:Currency=Palladium",
        $"--Rewards:Applications:{App}:Placements:0:AvailableFrom=2026-01-01T00:00:00Z",
        $"--Rewards:Applications:{App}:Placements:1:Position=Game_Screen",
        $"--Rewards:Applications:{App}:Placements:1:Value=3",
        $"--Rewards:Applications:{App}:Placements:1:Currency=StarOre",
        $"--Rewards:Applications:{App}:Placements:1:AvailableFrom=2026-07-01T00:00:00Z",
        $"--Rewards:Applications:{App}:Placements:1:Cooldown=00:01:00",
    ], _clock);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [StoreFact]
    public async Task ThePlacementsOfAnApplicationAreListedAndAnUnknownKeyIsNotFound()
    {
        using GameClient player = await SignedInAsync();

        JsonObject answer = await GameClient.ReadOkAsync(await player.GetAsync($"/v1/placements?app={App}"));
        JsonArray placements = answer["placements"]!.AsArray();
        // Both are listed in the order of the settings, including the one that is not available
        // until July.
        Assert.Equal(["Main_Menu", "Game_Screen"], placements.Select(p => (string?)p!["position"]));
        Assert.Equal((50, "Palladium"), ((int)placements[0]!["value"]!, (string?)placements[0]!["currency"]));
        // Parsed before comparing, so the test holds the server to the moment and not to one way
        // of writing it.
        Assert.Equal(new DateTimeOffset(2026, 7, 1, 0, 0, 0, TimeSpan.Zero), DateTimeOffset.Parse((string)placements[1]!["available_from"]!, System.Globalization.CultureInfo.InvariantCulture));

        // The list answers 404 for an unknown key, whereas a claim with the same key gets a normal
        // answer with the status "unknown_application".
        HttpResponseMessage unknown = await player.GetAsync("/v1/placements?app=000000000");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
        await GameClient.ReadErrorAsync(unknown);
    }

    /// <summary>
    /// Each refused row departs from the approved last one in what its first text names. "not yet
    /// available" gives the right value and currency for Game_Screen, so only the date stands
    /// against it.
    /// </summary>
    [StoreTheory]
    [InlineData("unknown application", "000000000", "Main_Menu", 50, "Palladium", "unknown_application")]
    [InlineData("unknown position", App, "Level_Start", 50, "Palladium", "unknown_placement")]
    [InlineData("not yet available", App, "Game_Screen", 3, "StarOre", "not_available")]
    [InlineData("another value", App, "Main_Menu", 500, "Palladium", "mismatch")]
    [InlineData("another currency", App, "Main_Menu", 50, "StarOre", "mismatch")]
    [InlineData("all as configured", App, "Main_Menu", 50, "Palladium", "approved")]
    public async Task AClaimIsApprovedOnlyWhenEverythingMatches(string why, string app, string position, long value, string currency, string status)
    {
        using GameClient player = await SignedInAsync();

        JsonObject answer = await ClaimAsync(player, Guid.NewGuid(), app, position, value, currency);

        Assert.True(status == (string?)answer["status"], why);
        // The answer to a claim brings the application's placements along, both of them even when
        // the claim is refused, and none for an unknown application.
        Assert.Equal(app == App ? 2 : 0, answer["placements"]!.AsArray().Count);
    }

    [StoreFact]
    public async Task APositionPaysAgainOnlyAfterItsCooldownAndARepeatedEventIdGetsItsFirstAnswer()
    {
        using GameClient player = await SignedInAsync();
        using GameClient other = await SignedInAsync();
        // Kept so that the same claim can be sent again after the cooldown.
        Guid first = Guid.NewGuid();

        Assert.Equal("approved", (string?)(await ClaimAsync(player, first, App, "Main_Menu", 50, "Palladium"))["status"]);
        Assert.Equal("cooldown", (string?)(await ClaimAsync(player, Guid.NewGuid(), App, "Main_Menu", 50, "Palladium"))["status"]);
        // The cooldown is the player's own.
        Assert.Equal("approved", (string?)(await ClaimAsync(other, Guid.NewGuid(), App, "Main_Menu", 50, "Palladium"))["status"]);

        // Nine of the ten minutes have passed, so a new claim is still too early.
        _clock.Advance(TimeSpan.FromMinutes(9));
        Guid early = Guid.NewGuid();
        Assert.Equal("cooldown", (string?)(await ClaimAsync(player, early, App, "Main_Menu", 50, "Palladium"))["status"]);
        // Brings the time to exactly ten minutes after the first payment, which already counts as
        // over.
        _clock.Advance(TimeSpan.FromMinutes(1));
        // Sent again, an old claim keeps its first answer and does not start the cooldown again.
        Assert.Equal("approved", (string?)(await ClaimAsync(player, first, App, "Main_Menu", 50, "Palladium"))["status"]);
        // A new claim would pay by now, but this id was answered with "cooldown" at nine minutes
        // and keeps that answer.
        Assert.Equal("cooldown", (string?)(await ClaimAsync(player, early, App, "Main_Menu", 50, "Palladium"))["status"]);
        // Pays because the repeat of the first claim two steps earlier was only answered again;
        // had it counted as a payment, the cooldown would be running anew.
        Assert.Equal("approved", (string?)(await ClaimAsync(player, Guid.NewGuid(), App, "Main_Menu", 50, "Palladium"))["status"]);

        string metrics = await _server.CreateClient().GetStringAsync("/metrics");
        // Seven claims were sent but five are counted: three approved (the first, the other
        // player's and the last) and two in cooldown. The two repeats add nothing.
        Assert.Contains("orbitbastion_reward_claims_total{status=\"approved\"} 3", metrics, StringComparison.Ordinal);
        Assert.Contains("orbitbastion_reward_claims_total{status=\"cooldown\"} 2", metrics, StringComparison.Ordinal);
    }

    [StoreFact]
    public async Task OfClaimsSentAtOnceOnlyOnePays()
    {
        using GameClient player = await SignedInAsync();

        // The ten event ids all differ, so none is answered as a repeat and the cooldown alone has
        // to hold back nine. The clock stands still meanwhile.
        JsonObject[] answers = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => ClaimAsync(player, Guid.NewGuid(), App, "Main_Menu", 50, "Palladium")));

        Assert.Equal(1, answers.Count(a => (string?)a["status"] == "approved"));
        Assert.Equal(9, answers.Count(a => (string?)a["status"] == "cooldown"));
    }

    /// <summary>
    /// Here the claim cannot be read as one, through a missing or badly formed event id, a value of
    /// the wrong type, or a body that is no object or no JSON. That makes it a 400 and not a
    /// status.
    /// </summary>
    [StoreTheory]
    [InlineData("""{"application_id":"b19c0d2e7","placement":"Main_Menu","reward_value":50,"currency":"Palladium","datetime":"x"}""")]
    [InlineData("""{"application_id":"b19c0d2e7","placement":"Main_Menu","reward_value":50,"currency":"Palladium","event_id":"not-a-uuid"}""")]
    [InlineData("""{"application_id":"b19c0d2e7","placement":"Main_Menu","reward_value":"fifty","event_id":"6a1f0e4c-5b7d-4c1e-9a2b-3c4d5e6f7a8b"}""")]
    [InlineData("""{"application_id":7}""")]
    [InlineData("""[]""")]
    [InlineData("""{"application_id":""")]
    public async Task AMalformedClaimIsRefusedWithTheErrorBody(string body)
    {
        using GameClient player = await SignedInAsync();

        HttpResponseMessage answer = await player.PostAsync("/v1/ad/reward/obtain", body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        await GameClient.ReadErrorAsync(answer);
    }

    /// <summary>
    /// The datetime equals the clock's start, 12:00 UTC, and stays the same when a test advances
    /// the clock. The cooldown therefore has to be measured by the server's time and not by what
    /// the client reports.
    /// </summary>
    private static async Task<JsonObject> ClaimAsync(GameClient player, Guid eventId, string app, string position, long value, string currency) =>
        await GameClient.ReadOkAsync(await player.PostAsync("/v1/ad/reward/obtain", new JsonObject
        {
            ["application_id"] = app,
            ["placement"] = position,
            ["reward_value"] = value,
            ["currency"] = currency,
            ["datetime"] = "2026-06-01T15:00:00+03:00",
            ["event_id"] = eventId.ToString("D"),
        }));

    /// <summary>
    /// The caller owns the signed-in client and disposes of it.
    /// </summary>
    private async Task<GameClient> SignedInAsync()
    {
        GameClient client = _server.CreateGameClient();
        await client.SignInAnonymouslyAsync();
        return client;
    }
}

/// <summary>
/// Inherits every test of the base class, as the Postgres variant does, so the claims race is
/// checked on both stores.
/// </summary>
public sealed class RewardTestsOnSqlite() : RewardTests(TestStore.Sqlite);

public sealed class RewardTestsOnPostgres() : RewardTests(TestStore.Postgres), IRunsOnPostgres;
