/*
 * Runs the desktop browser sign-in against a real server, once with nobody at the browser and once
 * with a scripted player. The sign-in hands its authorize address to a callback, and that callback
 * decides whether a browser ever follows it. Each test then checks the result the sign-in task
 * ends with.
 */
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Accounts;

namespace OrbitBastion.Game.Tests.Online;

public sealed class ProviderSignInTests : IAsyncLifetime
{
    private readonly Log _log = new();
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task A_browser_that_never_comes_back_ends_the_sign_in_as_cancelled_after_the_time_out()
    {
        var opened = new List<string>();
        // Adding the address to a list is all that happens to it, so no redirect returns and the
        // one-second limit ends the wait.
        var signIn = new OidcProviderSignIn(new Uri(_server.Url + "/"), "orbit-bastion-desktop", TimeSpan.FromSeconds(1), opened.Add, _log);

        ProviderSignInResult result = await signIn.SignInAsync();

        Assert.True(result.IsCanceled, result.Error);
        Assert.Null(result.IdToken);
        string authorize = Assert.Single(opened);
        Assert.StartsWith(_server.Url + "/connect/authorize?", authorize, StringComparison.Ordinal);
        Assert.Contains("code_challenge_method=S256", authorize, StringComparison.Ordinal);
        // Only the escaped loopback prefix is compared; the port after it is left open.
        Assert.Contains("redirect_uri=http%3A%2F%2F127.0.0.1%3A", authorize, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_browser_step_gives_a_checked_id_token_with_the_nonce_of_this_sign_in()
    {
        string? authorize = null;
        var signIn = new OidcProviderSignIn(new Uri(_server.Url + "/"), "orbit-bastion-desktop", TimeSpan.FromSeconds(30), url => authorize = url, _log);

        Task<ProviderSignInResult> running = signIn.SignInAsync();
        // Watching the task too keeps this loop from spinning for ever if the sign-in ends before
        // it opens an address.
        while (authorize is null && !running.IsCompleted)
        {
            await Task.Delay(10);
        }

        using (var browser = new ProviderBrowser())
        {
            await browser.RegisterAsync(authorize!, "Vega", "vega@example.com", "correct horse battery");
        }

        ProviderSignInResult result = await running;
        Assert.False(result.IsCanceled);
        Assert.Null(result.Error);
        Assert.NotNull(result.IdToken);
        // The service checks the token again with the nonce the sign-in carried, when it carried one.
        string? sent = authorize!.Split('?')[1].Split('&').Select(p => p.Split('=')).Where(p => p[0] == "nonce").Select(p => Uri.UnescapeDataString(p[1])).SingleOrDefault();
        // Without a nonce in the address the query above gives null, and the result must then hold
        // null as well.
        Assert.Equal(sent, result.Nonce);
    }
}
