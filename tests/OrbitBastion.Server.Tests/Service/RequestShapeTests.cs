/*
 * Sends malformed, mistyped, oversized and misdirected requests to many endpoints and expects a
 * particular 4xx with the common error body each time. The theory's rows supply method, path, body
 * and status, and a separate test covers a wrong content type. One server is shared by all the
 * cases, so it must also go on answering after each bad request.
 */
using System.Net;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Service;

/// <summary>Whatever a client sends, the answer is a 4xx with the error body, never a fault.</summary>
public sealed class RequestShapeTests(SharedServer shared) : IClassFixture<SharedServer>
{
    private readonly ServerInstance _server = shared.Server;

    public static TheoryData<string, string, string?, HttpStatusCode> BadRequests => new()
    {
        { "POST", "/auth/v1/credential", "{\"provider\":", HttpStatusCode.BadRequest },
        { "POST", "/auth/v1/credential", "{\"provider\":5,\"id_token\":[]}", HttpStatusCode.BadRequest },
        { "POST", "/auth/v1/credential", "{}", HttpStatusCode.BadRequest },
        { "POST", "/auth/v1/credential", null, HttpStatusCode.BadRequest },
        { "POST", "/auth/v1/refresh", "\"token\"", HttpStatusCode.BadRequest },
        { "POST", "/auth/v1/refresh", "{\"refresh_token\":null}", HttpStatusCode.BadRequest },
        { "POST", "/auth/v1/sign-out", "{\"refresh_token\":{}}", HttpStatusCode.BadRequest },
        { "POST", "/v1/events", "{\"game_runs\":[{\"kills\":1e400}]}", HttpStatusCode.BadRequest },
        { "POST", "/v1/events", "{\"nonce\":\"" + new string('a', 2 * 1024 * 1024) + "\"}", HttpStatusCode.RequestEntityTooLarge },
        { "POST", "/v1/ad/reward/obtain", "{\"reward_value\":1.5}", HttpStatusCode.BadRequest },
        { "POST", "/v1/ad/reward/obtain", "not json at all", HttpStatusCode.BadRequest },
        { "PATCH", "/db/v1/Saves/{user}", "{\"a\":\u0001}", HttpStatusCode.BadRequest },
        { "GET", "/v2/top?mode=levels&period=week&period=day", null, HttpStatusCode.BadRequest },
        { "DELETE", "/db/v1/Saves/{user}", null, HttpStatusCode.MethodNotAllowed },
        { "GET", "/no/such/path", null, HttpStatusCode.NotFound },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public async Task ABadRequestGetsA4xxWithTheErrorBody(string method, string path, string? body, HttpStatusCode status)
    {
        using GameClient player = _server.CreateGameClient();
        // Signing in first gives the player id that the save paths need, and keeps a missing
        // sign-in from being the reason for a refusal.
        await player.SignInAnonymouslyAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), path.Replace("{user}", player.UserId, StringComparison.Ordinal))
        {
            Content = body is null ? null : GameClient.Json(body),
        };

        HttpResponseMessage answer = await player.Http.SendAsync(request);

        Assert.Equal(status, answer.StatusCode);
        (int code, string message) = await GameClient.ReadErrorAsync(answer);
        // The code inside the body must repeat the HTTP status, so a client can rely on either.
        Assert.Equal((int)status, code);
        // Stack trace lines contain " at ", so this catches exception details that reach the
        // client through the message.
        Assert.DoesNotContain(" at ", message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ABodyThatIsNotJsonByItsTypeIsRefused()
    {
        using GameClient player = _server.CreateGameClient();
        await player.SignInAnonymouslyAsync();

        // The body is valid JSON, so only the text/plain type can be the cause of the 415.
        HttpResponseMessage answer = await player.Http.PostAsync("/v1/events", new StringContent("{}", System.Text.Encoding.UTF8, "text/plain"));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, answer.StatusCode);
        await GameClient.ReadErrorAsync(answer);
    }
}
