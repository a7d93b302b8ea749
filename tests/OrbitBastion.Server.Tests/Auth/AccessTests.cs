/*
 * Runs each protected endpoint against each kind of bad token, then shows that a proper session
 * gets through. Refusals supplies the pairs as plain strings, and TokenFor turns the name of a
 * token kind into a real token inside the test, where the server's signing key and the player's id
 * are known. Each test signs in a new anonymous player on the one server shared by the class. The
 * second test guards the first: without it, a server refusing everything would pass.
 */
using System.Net;
using System.Net.Http.Headers;
using Microsoft.Extensions.DependencyInjection;
using OrbitBastion.Server.Auth;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Auth;

/// <summary>Every endpoint that needs the player's ID token refuses requests without a good one, with the error body.</summary>
public sealed class AccessTests(SharedServer shared) : IClassFixture<SharedServer>
{
    private readonly ServerInstance _server = shared.Server;

    public static TheoryData<string, string, string> Refusals()
    {
        // These names are the keys of the switch in TokenFor; one without a case there throws. Six
        // kinds for nine endpoints make 54 test cases.
        string[] tokens = ["none", "expired", "foreign key", "wrong audience", "wrong issuer", "not a JWT"];
        (string Method, string Path)[] endpoints =
        [
            ("GET", "/auth/v1/user"),
            ("GET", "/db/v1/Saves/{user}"),
            ("PATCH", "/db/v1/Saves/{user}"),
            ("GET", "/legacy-db/v1/Saves/device-1"),
            ("POST", "/v1/events"),
            ("GET", "/v1/placements?app=a07f3b9e4"),
            ("POST", "/v1/ad/reward/obtain"),
            ("GET", "/v2/top?mode=unlimited&purchaser=true&period="),
            ("POST", "/v1/nick-name?nick=Nova"),
        ];
        var data = new TheoryData<string, string, string>();
        foreach ((string method, string path) in endpoints)
        {
            foreach (string token in tokens)
            {
                data.Add(method, path, token);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ARequestWithoutAGoodIdTokenIsUnauthorized(string method, string path, string token)
    {
        using GameClient player = _server.CreateGameClient();
        // A real player is signed in first, so the user id in the token and path exists and cannot
        // be the cause of the refusal.
        await player.SignInAnonymouslyAsync();
        string? bearer = TokenFor(token, player.UserId!);
        // Only the paths with the {user} placeholder change here; the others pass through as they
        // are. Requests other than GET carry an empty JSON object.
        using var request = new HttpRequestMessage(new HttpMethod(method), path.Replace("{user}", player.UserId, StringComparison.Ordinal))
        {
            Content = method == "GET" ? null : GameClient.Json("{}"),
        };
        request.Headers.Authorization = bearer is null ? null : new AuthenticationHeaderValue("Bearer", bearer);
        // HttpClient adds its default headers wherever the request has none of its own. Left in
        // place, the player's good token would go out in the "none" case and the request would be
        // let in.
        player.Http.DefaultRequestHeaders.Authorization = null;

        HttpResponseMessage answer = await player.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        // The status line alone is not enough: the body has to parse as the error format and
        // repeat the code 401.
        Assert.Equal(401, (await GameClient.ReadErrorAsync(answer)).Code);
    }

    [Fact]
    public async Task TheSameRequestsWithTheSessionTokenAreLetThrough()
    {
        using GameClient player = _server.CreateGameClient();
        await player.SignInAnonymouslyAsync();

        Assert.Equal(HttpStatusCode.OK, (await player.GetAsync("/auth/v1/user")).StatusCode);
        // A new player has saved nothing yet, and the read must still answer OK.
        Assert.Equal(HttpStatusCode.OK, (await player.GetAsync($"/db/v1/Saves/{player.UserId}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await player.GetAsync("/v2/top?mode=unlimited&purchaser=true&period=")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await player.GetAsync("/config/v1/parameters")).StatusCode);
    }

    private string? TokenFor(string kind, string userId)
    {
        // Signing with the server's own key keeps the signature good, so the expired, audience and
        // issuer cases are each refused for their one wrong claim.
        var own = new TokenMint(_server.Services.GetRequiredService<SigningKeys>().SecurityKey);
        string issuer = _server.BaseAddress.ToString();
        // Half an hour ahead, so that expiry plays no part in the cases that test something else.
        DateTimeOffset later = DateTimeOffset.UtcNow.AddMinutes(30);
        // A null result means no Authorization header at all. The last kind has three parts
        // divided by dots, as a JWT has, so looking at the shape alone would not refuse it.
        return kind switch
        {
            "none" => null,
            "expired" => own.Mint(issuer, "orbit-bastion-game", userId, DateTimeOffset.UtcNow.AddMinutes(-5)),
            "foreign key" => TokenMint.WithNewKey().Mint(issuer, "orbit-bastion-game", userId, later),
            "wrong audience" => own.Mint(issuer, "orbit-bastion-desktop", userId, later),
            "wrong issuer" => own.Mint("http://127.0.0.1:1/", "orbit-bastion-game", userId, later),
            "not a JWT" => "abc.def.ghi",
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }
}
