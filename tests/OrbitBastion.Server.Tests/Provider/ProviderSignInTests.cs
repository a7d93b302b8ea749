using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Microsoft.IdentityModel.JsonWebTokens;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Provider;

/// <summary>The provider's accounts and codes on the embedded database.</summary>
public sealed class ProviderSignInOnSqliteTests() : ProviderSignInTests(TestStore.Sqlite);

/// <summary>The same on PostgreSQL, where the provider's migrations are PostgreSQL's own.</summary>
public sealed class ProviderSignInOnPostgresTests() : ProviderSignInTests(TestStore.Postgres), IRunsOnPostgres;

/// <summary>The desktop game's whole sign-in: the server's own provider, then the server's sign-in with its ID token.</summary>
public abstract class ProviderSignInTests(TestStore store) : IAsyncLifetime
{
    private static readonly TimeSpan RedirectWait = TimeSpan.FromSeconds(10);

    private ServerInstance _server = null!;

    public async Task InitializeAsync() => _server = await ServerInstance.StartAsync(store);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [StoreFact]
    public async Task ARegisteredPlayerSignsInThroughTheLoopbackRedirectAndTheServerAcceptsTheIdToken()
    {
        using (var firstVisit = new AccountBrowser(_server.BaseAddress))
        using (var receiver = new LoopbackReceiver())
        {
            SignInRequest registration = SignInRequest.For(receiver.RedirectUri);
            Uri afterRegister = await firstVisit.RegisterAsync(registration.AuthorizePath(), "Nova Pilot", "nova@example.com", "correct horse battery");
            Assert.StartsWith(receiver.RedirectUri + "?", afterRegister.ToString(), StringComparison.Ordinal);
        }

        // Another day, another browser, another port: the player signs in with the account.
        using var browser = new AccountBrowser(_server.BaseAddress);
        using var loopback = new LoopbackReceiver();
        SignInRequest request = SignInRequest.For(loopback.RedirectUri);
        Uri redirect = await browser.SignInAsync(request.AuthorizePath(), "nova@example.com", "correct horse battery");

        // The browser follows the redirect to the game's listener, which reads the answer.
        using var plain = new HttpClient();
        Task<Uri> received = loopback.ReceiveAsync(RedirectWait);
        HttpResponseMessage landing = await plain.GetAsync(redirect);
        Assert.Equal(HttpStatusCode.OK, landing.StatusCode);
        Dictionary<string, string?> answer = AccountBrowser.QueryOf(await received);
        Assert.Equal(request.State, answer["state"]);
        Assert.Equal(_server.BaseAddress.ToString(), answer["iss"]);
        string code = answer["code"]!;

        using HttpClient game = _server.CreateClient();
        JsonObject tokens = await GameClient.ReadOkAsync(await game.PostAsync("/connect/token", request.TokenRequest(code)));
        var idToken = new JsonWebToken((string)tokens["id_token"]!);
        Assert.Equal(_server.BaseAddress.ToString(), idToken.Issuer);
        Assert.Equal([SignInRequest.ClientId], idToken.Audiences);
        Assert.Equal(request.Nonce, idToken.GetPayloadValue<string>("nonce"));
        Assert.Equal("Nova Pilot", idToken.GetPayloadValue<string>("name"));
        Assert.Equal("nova@example.com", idToken.GetPayloadValue<string>("email"));

        var userInfo = new HttpRequestMessage(HttpMethod.Get, "/connect/userinfo");
        userInfo.Headers.Authorization = new AuthenticationHeaderValue("Bearer", (string)tokens["access_token"]!);
        JsonObject claims = await GameClient.ReadOkAsync(await game.SendAsync(userInfo));
        Assert.Equal(idToken.Subject, (string?)claims["sub"]);
        Assert.Equal("Nova Pilot", (string?)claims["name"]);

        using GameClient player = _server.CreateGameClient();
        JsonObject session = await GameClient.ReadOkAsync(await player.PostAsync("/auth/v1/credential", new JsonObject
        {
            ["provider"] = "google",
            ["id_token"] = idToken.EncodedToken,
            ["nonce"] = request.Nonce,
        }));
        Assert.Equal("google", (string?)session["provider"]);
        Assert.Equal("Nova Pilot", (string?)session["display_name"]);
        Assert.Equal("nova@example.com", (string?)session["email"]);
        Assert.False(string.IsNullOrEmpty((string?)session["id_token"]));
    }

    [StoreFact]
    public async Task TheSignInPageTurnsAwayAWrongPasswordAndAFormWithoutItsAntiforgeryToken()
    {
        using var browser = new AccountBrowser(_server.BaseAddress);
        using var loopback = new LoopbackReceiver();
        SignInRequest request = SignInRequest.For(loopback.RedirectUri);
        await browser.RegisterAsync(request.AuthorizePath(), "Vega", "vega@example.com", "a long enough phrase");

        using var stranger = new AccountBrowser(_server.BaseAddress);
        string html = await stranger.OpenAsync("/account/sign-in");
        HttpResponseMessage wrong = await stranger.SubmitAsync("/account/sign-in", html,
            [new("Input.Email", "vega@example.com"), new("Input.Password", "not the phrase")]);
        Assert.Equal(HttpStatusCode.OK, wrong.StatusCode);
        Assert.Contains("do not match an account", await wrong.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        HttpResponseMessage forged = await stranger.PostAsync("/account/sign-in",
            [new("Input.Email", "vega@example.com"), new("Input.Password", "a long enough phrase")]);
        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        Assert.Null(forged.Headers.Location);
    }
}
