/*
 * Checks that uploads to /v1/events are stored exactly once, however often and however closely
 * together a pack is sent, and that malformed packs leave nothing behind. A pack is recognised by
 * its player and its nonce together, so a client that lost an answer can simply send the pack
 * again. The tests post packs through signed-in game clients, then count what was stored, in the
 * database itself or in the metrics. The abstract class holds the tests, and its two subclasses
 * run them on Sqlite and on Postgres.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using OrbitBastion.Server.Storage;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Game;

/// <summary>
/// Being abstract, this class is not run by xUnit itself; the subclasses inherit its tests and pass
/// in the store.
/// </summary>
public abstract class EventUploadTests(TestStore store) : IAsyncLifetime
{
    private ServerInstance _server = null!;

    /// <summary>
    /// The request limit is raised because the fifty-client test alone posts 50 × 4 × 3 = 600
    /// packs, which must not be turned away for their number.
    /// </summary>
    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync(store, ["--Limits:RequestsPerWindow=100000"]);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [StoreFact]
    public async Task APackSentAgainInTurnOrAtOnceIsStoredOnceAndAnsweredWithItsNonce()
    {
        using GameClient player = await SignedInAsync();
        string inTurn = Packs.NewNonce();
        string atOnce = Packs.NewNonce();

        // Each pass builds the pack anew with the current time, so it is the nonce and not an
        // identical body that marks the second one as a repeat.
        for (int i = 0; i < 2; i++)
        {
            JsonObject answer = await GameClient.ReadOkAsync(await player.PostAsync("/v1/events", Packs.Mixed(inTurn, 10, DateTimeOffset.UtcNow)));
            Assert.Equal(inTurn, (string?)answer["nonce"]);
        }

        // Twelve copies race for one nonce; the losers must still get a normal answer with that
        // nonce, not an error.
        JsonObject[] answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(async _ =>
            await GameClient.ReadOkAsync(await player.PostAsync("/v1/events", Packs.Mixed(atOnce, 10, DateTimeOffset.UtcNow)))));
        Assert.All(answers, a => Assert.Equal(atOnce, (string?)a["nonce"]));

        // 14 packs of 10 events were sent, but under two nonces, so 2 × 10 = 20 runs remain.
        Assert.Equal(20, await RunsOfAsync(player.UserId!));
        string metrics = await _server.CreateClient().GetStringAsync("/metrics");
        // The counters follow what was stored and not what was received: two packs and twenty
        // events, with the twelve repeats left out.
        Assert.Contains("orbitbastion_packs_stored_total 2", metrics, StringComparison.Ordinal);
        Assert.Contains("orbitbastion_events_stored_total 20", metrics, StringComparison.Ordinal);
    }

    [StoreFact]
    public async Task TheSameNonceFromTwoPlayersIsTwoPacks()
    {
        using GameClient first = await SignedInAsync();
        using GameClient second = await SignedInAsync();
        string nonce = Packs.NewNonce();

        await GameClient.ReadOkAsync(await first.PostAsync("/v1/events", Packs.Mixed(nonce, 4, DateTimeOffset.UtcNow)));
        await GameClient.ReadOkAsync(await second.PostAsync("/v1/events", Packs.Mixed(nonce, 4, DateTimeOffset.UtcNow)));

        // Four runs each: had the nonce alone identified a pack, the second player's upload would
        // have been taken for a repeat and lost.
        Assert.Equal(4, await RunsOfAsync(first.UserId!));
        Assert.Equal(4, await RunsOfAsync(second.UserId!));
    }

    [StoreFact]
    public async Task FiftyClientsUploadingWithReplaysStoreEveryEventExactlyOnce()
    {
        // Makes 50 × 4 = 200 packs to be stored, with 25 runs in each.
        const int Clients = 50, PacksEach = 4, EventsPerPack = 25;
        GameClient[] players = await Task.WhenAll(Enumerable.Range(0, Clients).Select(_ => SignedInAsync()));

        await Task.WhenAll(players.Select(async player =>
        {
            for (int p = 0; p < PacksEach; p++)
            {
                // A new nonce for each pack; the clones below carry the same one, which makes them
                // copies of this pack.
                JsonObject pack = Packs.Mixed(Packs.NewNonce(), EventsPerPack, DateTimeOffset.UtcNow);
                // The answer of the first copy "gets lost": a second copy races it, a third comes after.
                Task<HttpResponseMessage> original = player.PostAsync("/v1/events", pack);
                // Sent before the first answer is awaited, so both copies are under way together.
                // The clone keeps the two requests from sharing one JSON tree.
                Task<HttpResponseMessage> racing = player.PostAsync("/v1/events", pack.DeepClone());
                await GameClient.ReadOkAsync(await original);
                await GameClient.ReadOkAsync(await racing);
                await GameClient.ReadOkAsync(await player.PostAsync("/v1/events", pack.DeepClone()));
            }
        }));

        // Reads the rows directly, past the routes. The scope owns the database context and has to
        // stay open until the query is done.
        await using AsyncServiceScope scope = _server.Services.CreateAsyncScope();
        GameDb db = scope.ServiceProvider.GetRequiredService<GameDb>();
        List<EventPack> stored = await db.EventPacks.ToListAsync();
        Assert.Equal(Clients * PacksEach, stored.Count);
        // Runs holds a JSON array, so its length shows whether a pack was stored whole.
        Assert.All(stored, pack => Assert.Equal(EventsPerPack, JsonNode.Parse(pack.Runs)!.AsArray().Count));
        Assert.All(players, player => Assert.Equal(PacksEach, stored.Count(p => p.UserId == player.UserId)));
        foreach (GameClient player in players)
        {
            player.Dispose();
        }
    }

    public static TheoryData<string, string> RefusedPacks
    {
        get
        {
            // Time and nonce carry their own JSON quotes, so the rows below insert them without
            // adding any.
            string time = "\"2026-12-25T10:00:00+03:00\"";
            string nonce = "\"" + Packs.NewNonce() + "\"";
            // A valid game run, so that each row is refused for the fault it names. It has a wave
            // but no level, which is why the same run serves as the level run without its level.
            string run = $$"""{"kills":1,"wave":2,"palladium":3,"time":{{time}}}""";
            return new()
            {
                { "not JSON", "{\"game_runs\": [" },
                { "a list", "[]" },
                { "no nonce", $$"""{"game_runs":[{{run}}]}""" },
                { "a nonce that is no UUID", $$"""{"game_runs":[{{run}}],"nonce":"12345"}""" },
                { "a number as nonce", $$"""{"game_runs":[{{run}}],"nonce":7}""" },
                { "no events", $$"""{"nonce":{{nonce}}}""" },
                { "an unknown list", $$"""{"boss_runs":[{{run}}],"nonce":{{nonce}}}""" },
                { "too many events", $$"""{"game_runs":[{{string.Join(',', Enumerable.Repeat(run, 101))}}],"nonce":{{nonce}}}""" },
                { "an event that is no object", $$"""{"game_runs":[5],"nonce":{{nonce}}}""" },
                { "a list that is no list", $$"""{"game_runs":{},"nonce":{{nonce}}}""" },
                { "negative kills", $$"""{"game_runs":[{"kills":-1,"wave":2,"palladium":3,"time":{{time}}}],"nonce":{{nonce}}}""" },
                { "a wave as text", $$"""{"game_runs":[{"kills":1,"wave":"2","palladium":3,"time":{{time}}}],"nonce":{{nonce}}}""" },
                { "a fractional wave", $$"""{"game_runs":[{"kills":1,"wave":2.5,"palladium":3,"time":{{time}}}],"nonce":{{nonce}}}""" },
                { "level 0", $$"""{"level_runs":[{"kills":1,"level":0,"palladium":3,"time":{{time}}}],"nonce":{{nonce}}}""" },
                { "a level run without its level", $$"""{"level_runs":[{{run}}],"nonce":{{nonce}}}""" },
                { "no time", $$"""{"game_runs":[{"kills":1,"wave":2,"palladium":3}],"nonce":{{nonce}}}""" },
                { "a time that is no date", $$"""{"game_runs":[{"kills":1,"wave":2,"palladium":3,"time":"yesterday"}],"nonce":{{nonce}}}""" },
                { "a wave beyond reason", $$"""{"game_runs":[{"kills":1,"wave":99999999999,"palladium":3,"time":{{time}}}],"nonce":{{nonce}}}""" },
            };
        }
    }

    [StoreTheory]
    [MemberData(nameof(RefusedPacks))]
    public async Task AMalformedPackIsRefusedWholeWithTheErrorBody(string why, string body)
    {
        using GameClient player = await SignedInAsync();

        // The body goes out as the given text and is not built from JSON nodes, since the first
        // row does not even parse.
        HttpResponseMessage answer = await player.PostAsync("/v1/events", body);

        Assert.True(answer.StatusCode == HttpStatusCode.BadRequest, $"{why}: {(int)answer.StatusCode}");
        Assert.Equal(400, (await GameClient.ReadErrorAsync(answer)).Code);
        // Refused whole means that nothing of the pack is kept, not even its valid part.
        Assert.Equal(0, await RunsOfAsync(player.UserId!));
    }

    /// <summary>
    /// The caller owns the client and has to dispose of it.
    /// </summary>
    private async Task<GameClient> SignedInAsync()
    {
        GameClient client = _server.CreateGameClient();
        await client.SignInAnonymouslyAsync();
        return client;
    }

    /// <summary>The runs stored for the player, counted in the packs' own rows.</summary>
    private async Task<int> RunsOfAsync(string userId)
    {
        await using AsyncServiceScope scope = _server.Services.CreateAsyncScope();
        // Fetches only the Runs column and counts the array elements in memory. Two packs of ten
        // runs give 20, and a player without packs gives 0.
        List<string> packs = await scope.ServiceProvider.GetRequiredService<GameDb>().EventPacks
            .Where(p => p.UserId == userId).Select(p => p.Runs).ToListAsync();
        return packs.Sum(runs => JsonNode.Parse(runs)!.AsArray().Count);
    }
}

/// <summary>
/// A test added to the base class runs here and on Postgres without further work.
/// </summary>
public sealed class EventUploadTestsOnSqlite() : EventUploadTests(TestStore.Sqlite);

public sealed class EventUploadTestsOnPostgres() : EventUploadTests(TestStore.Postgres), IRunsOnPostgres;
