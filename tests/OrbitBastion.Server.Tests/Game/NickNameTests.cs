/*
 * Checks which nicknames /v1/nick-name accepts, how it stores them and when it calls one taken. A
 * name is trimmed first and then judged; a bad one gets 400 with code 2, and one that another
 * player holds gets 409 with code 1. The tests set names through SetAsync for freshly signed-in
 * players, and the two subclasses run them on Sqlite and on Postgres.
 */
using System.Net;
using System.Text.Json.Nodes;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Game;

public abstract class NickNameTests(TestStore store) : IAsyncLifetime
{
    private ServerInstance _server = null!;

    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync(store);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Only the outer spaces go: "  Ace Pilot  " keeps the one in the middle. The last row has 27
    /// characters, the longest name accepted here; the refused rows below include one of 28.
    /// </summary>
    [StoreTheory]
    [InlineData("Ace", "Ace")]
    [InlineData("  Ace Pilot  ", "Ace Pilot")]
    [InlineData("O'Neil (Jr.)-`x`", "O'Neil (Jr.)-`x`")]
    [InlineData("Звёздный", "Звёздный")]
    [InlineData("星际守卫", "星际守卫")]
    [InlineData("123456789012345678901234567", "123456789012345678901234567")]
    public async Task ANameTheScreenAllowsIsKeptTrimmed(string sent, string kept)
    {
        using GameClient player = await SignedInAsync();

        JsonObject answer = await GameClient.ReadOkAsync(await SetAsync(player, sent));

        Assert.Equal(kept, (string?)answer["NickName"]);
        // Reads the name back through the ranking, whose "You" entry carries it even for a player
        // without any runs.
        Assert.Equal(kept, (string?)(await GameClient.ReadOkAsync(await player.GetAsync("/v2/top?mode=unlimited&purchaser=true&period=")))["You"]!["NickName"]);
    }

    /// <summary>
    /// Length counts after trimming: " A " is sent as three characters but comes down to one, and
    /// is refused just like "A".
    /// </summary>
    [StoreTheory]
    [InlineData("A")]
    [InlineData(" A ")]
    [InlineData("    ")]
    [InlineData("")]
    [InlineData("1234567890123456789012345678")]
    [InlineData("Ab#c!d")]
    [InlineData("tab\there")]
    public async Task ANameTheScreenWouldRefuseIsInvalid(string sent)
    {
        using GameClient player = await SignedInAsync();

        HttpResponseMessage answer = await SetAsync(player, sent);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal(2, (await GameClient.ReadErrorAsync(answer)).Code);
    }

    /// <summary>
    /// Names are compared by more than their characters: case is ignored, full-width letters equal
    /// the plain ones, and E followed by a combining accent equals the single letter é.
    /// </summary>
    [StoreTheory]
    [InlineData("Pilot", "pilot")]
    [InlineData("Pilot", "PILOT")]
    [InlineData("Pilot", "Ｐｉｌｏｔ")]
    [InlineData("Café", "CAFE\u0301")]
    public async Task ANameAnotherPlayerHoldsIsTakenWithCodeOne(string held, string wanted)
    {
        using GameClient holder = await SignedInAsync();
        using GameClient other = await SignedInAsync();
        await GameClient.ReadOkAsync(await SetAsync(holder, held));

        HttpResponseMessage answer = await SetAsync(other, wanted);

        Assert.Equal(HttpStatusCode.Conflict, answer.StatusCode);
        Assert.Equal(1, (await GameClient.ReadErrorAsync(answer)).Code);
        // The holder may keep or recase its own name.
        await GameClient.ReadOkAsync(await SetAsync(holder, wanted));
    }

    [StoreFact]
    public async Task OfPlayersClaimingOneNameAtOnceExactlyOneGetsIt()
    {
        // All ten are signed in before the first claim, so that the claims themselves overlap.
        GameClient[] players = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => SignedInAsync()));

        HttpResponseMessage[] answers = await Task.WhenAll(players.Select(p => SetAsync(p, "Highlander")));

        Assert.Equal(1, answers.Count(a => a.IsSuccessStatusCode));
        // The nine losers must get the ordinary "taken" answer; a server error caused by the race
        // would fail here.
        Assert.All(answers.Where(a => !a.IsSuccessStatusCode), a => Assert.Equal(HttpStatusCode.Conflict, a.StatusCode));
        foreach (GameClient player in players)
        {
            player.Dispose();
        }
    }

    /// <summary>
    /// Without escaping, the "#" in "Ab#c!d" would start a URL fragment and the server would see
    /// only "Ab". The name travels in the query, so the body is a bare JSON null.
    /// </summary>
    private static Task<HttpResponseMessage> SetAsync(GameClient player, string nick) =>
        player.PostAsync("/v1/nick-name?nick=" + Uri.EscapeDataString(nick), "null");

    private async Task<GameClient> SignedInAsync()
    {
        GameClient client = _server.CreateGameClient();
        await client.SignInAnonymouslyAsync();
        return client;
    }
}

public sealed class NickNameTestsOnSqlite() : NickNameTests(TestStore.Sqlite);

public sealed class NickNameTestsOnPostgres() : NickNameTests(TestStore.Postgres), IRunsOnPostgres;
