/*
 * Covers the life of a session: anonymous sign-in, refresh, sign-out, and the health check that
 * needs no session. Each test gets a freshly started server with default settings, and game
 * clients that sign in for themselves. A refresh token is good for one use: it is exchanged for a
 * successor, and that successor stays usable until it is exchanged or signed out.
 */
using System.Net;
using System.Text.Json.Nodes;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Auth;

public sealed class SessionTests : IAsyncLifetime
{
    private ServerInstance _server = null!;

    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task AnAnonymousSignInMakesANewPlayerWhoseTokenNamesIt()
    {
        using GameClient first = _server.CreateGameClient();
        using GameClient second = _server.CreateGameClient();
        JsonObject session = await first.SignInAnonymouslyAsync();
        await second.SignInAnonymouslyAsync();

        Assert.NotEqual(first.UserId, second.UserId);
        Assert.Equal("anonymous", (string?)session["provider"]);
        Assert.Equal(3600, (int?)session["expires_in"]);
        // The indexer gives null both for a missing property and for a JSON null, so either form
        // of "no name" passes.
        Assert.Null(session["display_name"]);

        // The request carries no user id in its path or query, so the id in the answer has to come
        // from the client's token.
        JsonObject user = await GameClient.ReadOkAsync(await first.GetAsync("/auth/v1/user"));
        Assert.Equal(first.UserId, (string?)user["user_id"]);
        Assert.Equal("anonymous", (string?)user["provider"]);
    }

    [Fact]
    public async Task ARefreshTokenWorksOnceAndSignOutEndsItsSuccessor()
    {
        using GameClient player = _server.CreateGameClient();
        await player.SignInAnonymouslyAsync();
        // Kept in a local so that the very same token can be sent a second time below.
        string original = player.RefreshToken!;

        JsonObject renewed = await GameClient.ReadOkAsync(await player.PostAsync("/auth/v1/refresh", new JsonObject { ["refresh_token"] = original }));
        Assert.Equal(player.UserId, (string?)renewed["user_id"]);
        Assert.NotEqual(original, (string?)renewed["refresh_token"]);

        // The first exchange used the token up, so sending it again is refused although it is only
        // moments old.
        HttpResponseMessage reused = await player.PostAsync("/auth/v1/refresh", new JsonObject { ["refresh_token"] = original });
        Assert.Equal(HttpStatusCode.Unauthorized, reused.StatusCode);
        Assert.Equal(401, (await GameClient.ReadErrorAsync(reused)).Code);

        string successor = (string)renewed["refresh_token"]!;
        HttpResponseMessage signedOut = await player.PostAsync("/auth/v1/sign-out", new JsonObject { ["refresh_token"] = successor });
        Assert.Equal(HttpStatusCode.NoContent, signedOut.StatusCode);
        // The successor was never exchanged, so only the sign-out can be the reason for this
        // refusal.
        HttpResponseMessage afterSignOut = await player.PostAsync("/auth/v1/refresh", new JsonObject { ["refresh_token"] = successor });
        Assert.Equal(HttpStatusCode.Unauthorized, afterSignOut.StatusCode);
    }

    [Fact]
    public async Task TwoRefreshesOfOneTokenAtOnceYieldOneSession()
    {
        using GameClient player = _server.CreateGameClient();
        await player.SignInAnonymouslyAsync();
        var body = new JsonObject { ["refresh_token"] = player.RefreshToken };

        // Sends eight refreshes at once, each with its own clone of the body so that the parallel
        // requests share no JSON node.
        HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => player.PostAsync("/auth/v1/refresh", body.DeepClone())));

        // One success and seven refusals account for all eight answers, so a server error in the
        // race would fail the test too.
        Assert.Equal(1, answers.Count(a => a.StatusCode == HttpStatusCode.OK));
        Assert.Equal(7, answers.Count(a => a.StatusCode == HttpStatusCode.Unauthorized));
    }

    [Fact]
    public async Task TheHealthCheckAnswersWithoutAToken()
    {
        using HttpClient http = _server.CreateClient();
        JsonObject health = await GameClient.ReadOkAsync(await http.GetAsync("/healthz"));
        Assert.Equal("ok", (string?)health["status"]);
    }
}
