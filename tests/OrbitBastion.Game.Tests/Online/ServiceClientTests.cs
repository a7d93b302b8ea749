/*
 * Exercises the account service and the remote configuration over HTTP, covering token renewal, a
 * refused refresh token, a stopped server and one that accepts but stays silent. Account services
 * made in a test share one session file and one adjustable clock, so a second instance stands for
 * the next run of the game. Moving the clock ages tokens without waiting, while the server keeps
 * real time. The silent case uses a bare listener in place of the game server.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.Tests.Online;

public sealed class ServiceClientTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orbit-auth-").FullName;
    private readonly Log _log = new();
    private readonly MemoryLogSink _logged = new();
    private GameServer _server = null!;
    /// <summary>
    /// Services read this through a lambda, so advancing it also affects instances that already
    /// exist.
    /// </summary>
    private DateTimeOffset _now = DateTimeOffset.UtcNow;

    public ServiceClientTests() => _log.AddSink(_logged);

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task An_id_token_near_its_expiry_is_renewed_and_a_refresh_token_the_server_refuses_signs_the_user_out()
    {
        ServerAuthService auth = NewAuth();
        int changes = 0;
        auth.StateChanged += () => changes++;
        AuthUser user = await auth.SignInAnonymouslyAsync();
        string first = (await auth.GetIdTokenAsync())!;
        string firstRefresh = KeptRefreshToken();
        Assert.Equal(1, changes);

        // A minute before the margin nothing happens; inside it, a new token, same user, no state change.
        _now += TimeSpan.FromHours(1) - ServerAuthService.RefreshMargin - TimeSpan.FromMinutes(1);
        // With a margin of M minutes the clock stands at 59 - M, one minute short of renewal; the
        // two minutes added next bring it to 61 - M, one minute inside.
        Assert.Equal(first, await auth.GetIdTokenAsync());
        Assert.Equal(firstRefresh, KeptRefreshToken());
        _now += TimeSpan.FromMinutes(2);
        Assert.NotNull(await auth.GetIdTokenAsync());
        // A changed refresh token in the file shows that the renewal happened and that its result
        // was stored.
        Assert.NotEqual(firstRefresh, KeptRefreshToken());
        Assert.Same(user, auth.CurrentUser);
        Assert.Equal(1, changes);

        // The next run finds the renewed session; the server then revokes its refresh token.
        ServerAuthService nextRun = NewAuth();
        Assert.Equal(user.UserId, nextRun.CurrentUser!.UserId);
        string refreshToken = KeptRefreshToken();
        using (HttpClient http = _server.CreateClient())
        {
            // The sign-out goes through a plain client, so the game's service learns of the
            // revocation only when it next tries to renew.
            HttpResponseMessage revoked = await http.PostAsync("auth/v1/sign-out", new StringContent($$"""{"refresh_token":"{{refreshToken}}"}""", System.Text.Encoding.UTF8, "application/json"));
            Assert.Equal(HttpStatusCode.NoContent, revoked.StatusCode);
        }

        int nextChanges = 0;
        nextRun.StateChanged += () => nextChanges++;
        // Another hour uses up the renewed token, which forces the service to present the revoked
        // refresh token.
        _now += TimeSpan.FromHours(1);
        Assert.Null(await nextRun.GetIdTokenAsync());
        Assert.Null(nextRun.CurrentUser);
        Assert.Equal(1, nextChanges);
        // The session file must go as well, or the following start would find the refused sign-in
        // again.
        Assert.False(File.Exists(Path.Combine(_folder, AuthSessionStore.FileName)));
    }

    [Fact]
    public async Task An_unreachable_server_keeps_the_sign_in_and_its_unexpired_token()
    {
        ServerAuthService auth = NewAuth();
        await auth.SignInAnonymouslyAsync();
        string token = (await auth.GetIdTokenAsync())!;
        await _server.StopAsync();

        // At 57 minutes the token is still within its hour and is handed out although the server
        // is down. Five more minutes make 62, past expiry: there is no token, but the user stays
        // signed in, unlike after a refusal.
        _now += TimeSpan.FromMinutes(57);
        Assert.Equal(token, await auth.GetIdTokenAsync());
        Assert.NotNull(auth.CurrentUser);
        _now += TimeSpan.FromMinutes(5);
        Assert.Null(await auth.GetIdTokenAsync());
        Assert.NotNull(auth.CurrentUser);
    }

    [Fact]
    public async Task A_server_that_never_answers_ends_the_request_as_a_lost_connection_and_the_configuration_keeps_its_defaults()
    {
        // Port 0 lets the system choose a free port. The listener accepts connections but writes
        // nothing, so only the client's time-out can end the request.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var address = new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        // These 300 milliseconds are the "0.3 s" expected in the error message below.
        var client = new ServiceClient(address, TimeSpan.FromMilliseconds(300));

        // The listener takes the connection whenever it comes: on a slow machine the time-out may end the
        // request before it has even connected, and an accept awaited first would then wait for ever.
        Task<TcpClient> accepting = silent.AcceptTcpClientAsync();
        Task<JsonNode?> request = client.SendAsync(HttpMethod.Get, "config/v1/parameters");
        ServiceUnreachableException error = await Assert.ThrowsAsync<ServiceUnreachableException>(() => request);
        Assert.Contains("no answer within 0.3 s", error.Message, StringComparison.Ordinal);

        var service = new LocalRemoteConfigService(new ServerRemoteConfigSource(client, _log));
        await service.SetDefaultsAsync(new Dictionary<string, object> { ["card_shop_is_enabled"] = true });
        // A failed fetch reports false instead of throwing, and the default set beforehand still
        // answers true.
        Assert.False(await service.FetchAndActivateAsync());
        Assert.True(service.GetBoolean("card_shop_is_enabled"));
        Assert.Contains(_logged.Lines, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Remote Config not fetched", StringComparison.Ordinal));

        // Stopping the listener ends an accept that is still pending, so the await below cannot
        // hang.
        silent.Stop();
        try
        {
            (await accepting).Dispose();
        }
        catch (Exception exception) when (exception is SocketException or ObjectDisposedException)
        {
            // No connection ever came: the time-out ended the request before it connected.
        }
    }

    /// <summary>
    /// Reads the token from disk, so it shows what a later start would find; it fails if the
    /// session file is gone.
    /// </summary>
    private string KeptRefreshToken() => (string)JsonNode.Parse(File.ReadAllText(Path.Combine(_folder, AuthSessionStore.FileName)))!["refresh_token"]!;

    private ServerAuthService NewAuth() =>
        new(new ServiceClient(new Uri(_server.Url + "/"), TimeSpan.FromSeconds(30)), AuthSessionStore.InFolder(_folder, _log), null, _log, () => _now);
}
