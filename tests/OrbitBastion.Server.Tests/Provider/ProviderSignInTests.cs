/*
 * Runs the desktop game's sign-in end to end against a server started for the test. The abstract
 * class holds the tests, and the two sealed classes run them on SQLite and on PostgreSQL by
 * passing a store to its constructor. xUnit builds a new instance per test, so InitializeAsync
 * starts a server before each one and DisposeAsync stops it afterwards. An AccountBrowser plays
 * the person at the account pages, a LoopbackReceiver plays the game's listener, and a
 * SignInRequest carries the values that must agree between the authorize and token calls.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.IdentityModel.JsonWebTokens;
using OrbitBastion.Server.Provider;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Provider;

/// <summary>The provider's accounts and codes on the embedded database.</summary>
public sealed class ProviderSignInOnSqliteTests() : ProviderSignInTests(TestStore.Sqlite);

/// <summary>The same on PostgreSQL, where the provider's migrations are PostgreSQL's own.</summary>
public sealed class ProviderSignInOnPostgresTests() : ProviderSignInTests(TestStore.Postgres), IRunsOnPostgres;

/// <summary>The desktop game's whole sign-in: the server's own provider, then the server's sign-in with its ID token.</summary>
public abstract class ProviderSignInTests(TestStore store) : IAsyncLifetime
{
    /// <summary>
    /// Bounds the wait for the redirect, so a callback that does not arrive fails the test instead
    /// of hanging it.
    /// </summary>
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
            // This first request only creates the account. Its code is not redeemed, and its
            // listener is disposed before the second visit, which therefore needs a request of its
            // own.
            SignInRequest registration = SignInRequest.For(receiver.RedirectUri);
            Uri afterRegister = await firstVisit.RegisterAsync(registration.AuthorizePath(), "Nova Pilot", "nova@example.com", "correct horse battery");
            // The "?" is part of the expected prefix, so the redirect must be exactly the
            // requested address followed by a query, not a longer path that merely starts the same
            // way.
            Assert.StartsWith(receiver.RedirectUri + "?", afterRegister.ToString(), StringComparison.Ordinal);
        }

        // Another day, another browser, another port: the player signs in with the account.
        using var browser = new AccountBrowser(_server.BaseAddress);
        using var loopback = new LoopbackReceiver();
        // A new request brings a new verifier, state and nonce. The checks below compare against
        // this one, so an answer that reused values from the registration would fail.
        SignInRequest request = SignInRequest.For(loopback.RedirectUri);
        Uri redirect = await browser.SignInAsync(request.AuthorizePath(), "nova@example.com", "correct horse battery");

        // The browser follows the redirect to the game's listener, which reads the answer.
        using var plain = new HttpClient();
        // Listening starts before the GET and is awaited after it. The GET completes only when the
        // listener answers, so awaiting the receiver first would wait for a request not yet sent.
        Task<Uri> received = loopback.ReceiveAsync(RedirectWait);
        HttpResponseMessage landing = await plain.GetAsync(redirect);
        Assert.Equal(HttpStatusCode.OK, landing.StatusCode);
        Dictionary<string, string?> answer = AccountBrowser.QueryOf(await received);
        // The echoed state ties the answer to this request, and "iss" names the server that gave
        // it.
        Assert.Equal(request.State, answer["state"]);
        Assert.Equal(_server.BaseAddress.ToString(), answer["iss"]);
        string code = answer["code"]!;

        using HttpClient game = _server.CreateClient();
        // The token call must come from the same SignInRequest that built the authorize address:
        // it sends the verifier whose hash went out as the challenge, together with the same
        // redirect address.
        JsonObject tokens = await GameClient.ReadOkAsync(await game.PostAsync("/connect/token", request.TokenRequest(code)));
        var idToken = new JsonWebToken((string)tokens["id_token"]!);
        Assert.Equal(_server.BaseAddress.ToString(), idToken.Issuer);
        Assert.Equal([SignInRequest.ClientId], idToken.Audiences);
        Assert.Equal(request.Nonce, idToken.GetPayloadValue<string>("nonce"));
        Assert.Equal("Nova Pilot", idToken.GetPayloadValue<string>("name"));
        Assert.Equal("nova@example.com", idToken.GetPayloadValue<string>("email"));

        // The access token is tried separately from the ID token, and both must name the same
        // subject, which shows that the two tokens speak of one account.
        var userInfo = new HttpRequestMessage(HttpMethod.Get, "/connect/userinfo");
        userInfo.Headers.Authorization = new AuthenticationHeaderValue("Bearer", (string)tokens["access_token"]!);
        JsonObject claims = await GameClient.ReadOkAsync(await game.SendAsync(userInfo));
        Assert.Equal(idToken.Subject, (string?)claims["sub"]);
        Assert.Equal("Nova Pilot", (string?)claims["name"]);

        using GameClient player = _server.CreateGameClient();
        // The server's own ID token is handed in under the provider name "google", although its
        // issuer was just checked to be this server. The session then reports that same name, with
        // the display name and e-mail address taken at registration.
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
    public async Task TheSignInPageTurnsAwayAWrongPasswordAFormWithoutItsTokenAndAGuesserAfterFiveTries()
    {
        using var browser = new AccountBrowser(_server.BaseAddress);
        using var loopback = new LoopbackReceiver();
        SignInRequest request = SignInRequest.For(loopback.RedirectUri);
        await browser.RegisterAsync(request.AuthorizePath(), "Vega", "vega@example.com", "a long enough phrase");

        using var stranger = new AccountBrowser(_server.BaseAddress);
        // Posts straight away without opening the page, so the form carries no token. The address
        // and password are the right ones, which leaves the missing token as the reason for the
        // 400.
        HttpResponseMessage forged = await stranger.PostAsync("/account/sign-in",
            [new("Input.Email", "vega@example.com"), new("Input.Password", "a long enough phrase")]);
        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        Assert.Null(forged.Headers.Location);

        // Attempts 1 to 4 are told that the details do not match. The fifth wrong password already
        // gets the lockout message, so no sixth attempt is needed to see it.
        for (int attempt = 1; attempt <= 5; attempt++)
        {
            string wrong = await SignInPageAnswerAsync(stranger, "vega@example.com", "not the phrase " + attempt);
            Assert.Contains(attempt < 5 ? "do not match an account" : "Too many failed attempts", wrong, StringComparison.Ordinal);
        }

        // Locked, the right password waits too.
        string locked = await SignInPageAnswerAsync(stranger, "vega@example.com", "a long enough phrase");
        // The answer is the same as for the fifth wrong password, so it does not reveal that this
        // password was right.
        Assert.Contains("Too many failed attempts", locked, StringComparison.Ordinal);
    }

    [StoreFact]
    public async Task ATakenAddressIsSaidBesideTheAddressAndMakesNoSecondAccount()
    {
        using var loopback = new LoopbackReceiver();
        using (var first = new AccountBrowser(_server.BaseAddress))
        {
            await first.RegisterAsync(SignInRequest.For(loopback.RedirectUri).AuthorizePath(), "Deneb", "deneb@example.com", "first of the name");
        }

        using var second = new AccountBrowser(_server.BaseAddress);
        string html = await second.OpenAsync("/account/register");
        // The address differs from the registered one only in its capitals, so the refusal must
        // come from a comparison that ignores case. The other fields are filled in properly to
        // leave the address as the only cause.
        HttpResponseMessage taken = await second.SubmitAsync("/account/register", html,
        [
            new("Input.DisplayName", "Deneb Again"),
            new("Input.Email", "DENEB@example.com"),
            new("Input.Password", "second of the name"),
            new("Input.ConfirmPassword", "second of the name"),
        ]);

        // A refused registration shows the form again with status 200 rather than redirecting.
        Assert.Equal(HttpStatusCode.OK, taken.StatusCode);
        string page = await taken.Content.ReadAsStringAsync();
        // The "[^>]*>" part stays inside the tag that belongs to Input.Email, so the message must
        // open that element's text. The same words in a summary elsewhere on the page would not
        // match.
        Assert.Matches("data-valmsg-for=\"Input.Email\"[^>]*>An account with this e-mail address already exists", page);
        // TryGetValues returns false when the answer sets no cookie at all. The empty list then
        // stands in, and the check still holds that no account cookie was handed out.
        Assert.DoesNotContain(".OrbitBastion.Account", string.Join(";", taken.Headers.TryGetValues("Set-Cookie", out var cookies) ? cookies : []), StringComparison.Ordinal);

        // The page alone cannot prove that nothing was stored, so the count is read from the
        // server's own database context, resolved in a scope that lives for this check. The stored
        // normalized address is in capitals, hence the spelling in the query.
        await using AsyncServiceScope scope = _server.Services.CreateAsyncScope();
        ProviderDbContext db = scope.ServiceProvider.GetRequiredService<ProviderDbContext>();
        Assert.Equal(1, await db.Users.CountAsync(u => u.NormalizedEmail == "DENEB@EXAMPLE.COM"));
    }

    /// <summary>
    /// Opens the form anew for each try and submits it with that page's HTML, which the post
    /// without a token above leaves out. It suits refused sign-ins only, because a status other
    /// than 200 fails here.
    /// </summary>
    private static async Task<string> SignInPageAnswerAsync(AccountBrowser browser, string email, string password)
    {
        string form = await browser.OpenAsync("/account/sign-in");
        HttpResponseMessage answer = await browser.SubmitAsync("/account/sign-in", form, [new("Input.Email", email), new("Input.Password", password)]);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return await answer.Content.ReadAsStringAsync();
    }
}
