/*
 * Checks that requests are limited per player, using a server whose limit is lowered to five so
 * that a handful of calls reaches it.
 */
using System.Net;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Service;

public sealed class RateLimitTests : IAsyncLifetime
{
    private ServerInstance _server = null!;

    /// <summary>
    /// The ten-minute window is far longer than the test, so it does not roll over and renew the
    /// allowance midway.
    /// </summary>
    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync(settings: ["--Limits:RequestsPerWindow=5", "--Limits:Window=00:10:00"]);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task APlayerBeyondItsRequestsPerWindowIsToldToWaitAndOthersAreNot()
    {
        using GameClient busy = _server.CreateGameClient();
        await busy.SignInAnonymouslyAsync();
        using GameClient calm = _server.CreateGameClient();
        await calm.SignInAnonymouslyAsync();

        // Eight requests at once must yield exactly five successes, so the count has to hold under
        // concurrency. The five are all still there after the sign-in, which therefore did not use
        // one up.
        HttpStatusCode[] answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(async _ => (await busy.GetAsync("/auth/v1/user")).StatusCode));

        Assert.Equal(5, answers.Count(s => s == HttpStatusCode.OK));
        HttpResponseMessage refused = await busy.GetAsync("/auth/v1/user");
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.Equal(429, (await GameClient.ReadErrorAsync(refused)).Code);
        // The second player comes from the same machine and still gets through, so the limit does
        // not go by address.
        Assert.Equal(HttpStatusCode.OK, (await calm.GetAsync("/auth/v1/user")).StatusCode);
    }
}
