using System.Net;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Auth;

/// <summary>A token the server let through before is still held to its hour, on the server's own clock.</summary>
public sealed class TokenLifetimeTests
{
    [Fact]
    public async Task ATokenLetThroughBeforeIsRefusedOnceItsHourIsOver()
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using ServerInstance server = await ServerInstance.StartAsync(clock: clock);
        using GameClient player = server.CreateGameClient();
        await player.SignInAnonymouslyAsync();
        string node = $"/db/v1/Saves/{player.UserId}";

        foreach (TimeSpan later in new[] { TimeSpan.Zero, TimeSpan.Zero, TimeSpan.FromMinutes(59) })
        {
            clock.Advance(later);
            Assert.Equal(HttpStatusCode.OK, (await player.GetAsync(node)).StatusCode);
        }

        // Past the hour and the half-minute of clock skew.
        clock.Advance(TimeSpan.FromSeconds(91));
        HttpResponseMessage expired = await player.GetAsync(node);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        Assert.Equal(401, (await GameClient.ReadErrorAsync(expired)).Code);

        await player.SignInAnonymouslyAsync();
        Assert.Equal(HttpStatusCode.OK, (await player.GetAsync($"/db/v1/Saves/{player.UserId}")).StatusCode);
    }
}
