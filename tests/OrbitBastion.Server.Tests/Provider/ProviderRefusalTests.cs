/*
 * Checks over HTTP what the sign-in provider refuses and what a refusal leaves intact. One fixture
 * starts a server, registers a player and keeps that player's browser signed in; the tests share
 * all three. Most tests take a valid sign-in request, alter one parameter through a "name=value"
 * string from a data row, and read the outcome from a redirect's query, an error page or the token
 * endpoint's JSON. Tests that sign in or out do so in browsers of their own, so the shared session
 * survives in any test order.
 */
using System.Net;
using System.Text.RegularExpressions;
using System.Text.Json.Nodes;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Provider;

/// <summary>One server and one signed-in player for every refused request: a refusal changes nothing.</summary>
public sealed class SignedInPlayer : IAsyncLifetime
{
    /// <summary>
    /// Public because tests sign in with these again from fresh browsers; they must match what
    /// InitializeAsync registers.
    /// </summary>
    public const string Email = "orion@example.com";
    public const string Password = "stars over the bastion";

    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the first test of the class.
    /// </summary>
    public ServerInstance Server { get; private set; } = null!;

    /// <summary>
    /// Holds the session that tests rely on to get a code without a password page. Signing out here
    /// would break the tests that run afterwards.
    /// </summary>
    public AccountBrowser Browser { get; private set; } = null!;

    public LoopbackReceiver Loopback { get; } = new();

    /// <summary>
    /// The order matters: the browser needs the server's address, and registration needs both of
    /// them and the redirect address of the receiver, which exists from construction.
    /// </summary>
    public async Task InitializeAsync()
    {
        Server = await ServerInstance.StartAsync();
        Browser = new AccountBrowser(Server.BaseAddress);
        await Browser.RegisterAsync(SignInRequest.For(Loopback.RedirectUri).AuthorizePath(), "Orion", Email, Password);
    }

    public async Task DisposeAsync()
    {
        Browser.Dispose();
        Loopback.Dispose();
        await Server.DisposeAsync();
    }
}

/// <summary>
/// xUnit builds a new instance of this class per test case but passes the same fixture to each, so
/// a change to the player or server is seen by later cases.
/// </summary>
public sealed class ProviderRefusalTests(SignedInPlayer player) : IClassFixture<SignedInPlayer>
{
    // Requests whose client or redirect cannot be trusted: the provider answers itself and sends
    // the browser nowhere, least of all to the address the request named.
    public static TheoryData<string, string> UntrustedRequests => new()
    {
        { "another host", "redirect_uri=http://evil.example:{port}/callback" },
        { "localhost by name", "redirect_uri=http://localhost:{port}/callback" },
        { "another loopback address", "redirect_uri=http://127.0.0.2:{port}/callback" },
        { "the path with a slash more", "redirect_uri=http://127.0.0.1:{port}/callback/" },
        { "another path", "redirect_uri=http://127.0.0.1:{port}/elsewhere" },
        { "https on loopback", "redirect_uri=https://127.0.0.1:{port}/callback" },
        { "user info", "redirect_uri=http://someone@127.0.0.1:{port}/callback" },
        { "another client", "client_id=someone-else" },
        { "no client", "client_id=" },
    };

    // Requests from the game's own client and redirect that break the flow's rules: refused with
    // the error named, and no code, whether the provider answers itself or sends the error back.
    public static TheoryData<string, string, string> RefusedRequests => new()
    {
        { "no PKCE", "code_challenge=", "invalid_request" },
        { "PKCE without its method", "code_challenge_method=", "invalid_request" },
        { "plain PKCE", "code_challenge_method=plain", "invalid_request" },
        { "implicit flow", "response_type=id_token", "unsupported_response_type" },
        { "implicit flow with a token", "response_type=id_token token", "unsupported_response_type" },
        { "hybrid flow", "response_type=code id_token", "unsupported_response_type" },
        { "an unknown scope", "scope=openid admin", "invalid_scope" },
    };

    /// <summary>
    /// Covers refusals that must not redirect. The 400 status alone would not show that, so the
    /// Location header has to be absent as well; the row's name goes into the status message to
    /// tell the cases apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(UntrustedRequests))]
    public async Task AnUntrustedClientOrRedirectIsAnsweredHereAndSentNowhere(string name, string change)
    {
        SignInRequest request = SignInRequest.For(player.Loopback.RedirectUri);
        HttpResponseMessage response = await player.Browser.GetAsync(request.AuthorizePath(Apply(change)));

        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{name}: {(int)response.StatusCode}");
        Assert.Null(response.Headers.Location);
        Assert.Equal("invalid_request", await ShownErrorAsync(response));
    }

    /// <summary>
    /// Accepts either form of refusal and reduces both to one dictionary, so the same two checks
    /// serve a redirect and a page.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public async Task ARequestAgainstTheFlowsRulesGetsAnErrorAndNoCode(string name, string change, string error)
    {
        SignInRequest request = SignInRequest.For(player.Loopback.RedirectUri);
        HttpResponseMessage response = await player.Browser.GetAsync(request.AuthorizePath(Apply(change)));

        Dictionary<string, string?> answer;
        if (response.Headers.Location is { } location)
        {
            // The left part drops query and fragment, leaving the bare address to compare. Both
            // dropped pieces are then joined into one query: "?error=a" and "#state=b" become
            // "error=a&state=b". The host "answer" only makes that a parsable address.
            Assert.StartsWith(player.Loopback.RedirectUri, location.GetLeftPart(UriPartial.Path), StringComparison.Ordinal);
            // An implicit-flow answer would come in the fragment; look there too.
            answer = AccountBrowser.QueryOf(new Uri("http://answer/?" + location.Query.TrimStart('?') + "&" + location.Fragment.TrimStart('#')));
        }
        else
        {
            // A page that names no error gives null here, which fails the comparison below with
            // the row's name.
            answer = new() { ["error"] = await ShownErrorAsync(response) };
        }

        Assert.True(error == answer.GetValueOrDefault("error"), $"{name}: {string.Join(", ", answer)}");
        Assert.False(answer.ContainsKey("code"), name);
    }

    /// <summary>
    /// Tries the lowest port, the highest port and no port at all. The left part of an address
    /// omits a default port, so the third comes back without ":80" and still equals the string
    /// sent.
    /// </summary>
    [Fact]
    public async Task TheGameListensOnAnyLoopbackPortOfItsRegisteredRedirect()
    {
        foreach (string redirectUri in new[] { "http://127.0.0.1:1/callback", "http://127.0.0.1:65535/callback", "http://127.0.0.1/callback" })
        {
            SignInRequest request = SignInRequest.For(redirectUri);
            Uri redirect = await player.Browser.RedirectOfAsync(request.AuthorizePath());
            Assert.Equal(redirectUri, redirect.GetLeftPart(UriPartial.Path));
            Assert.True(AccountBrowser.QueryOf(redirect).ContainsKey("code"), redirect.ToString());
        }
    }

    [Fact]
    public async Task PromptNoneNeverShowsAPageAndPromptLoginAlwaysDoes()
    {
        // Starts without cookies, so there is no session and the provider would have to show a
        // page, which prompt=none forbids.
        using var stranger = new AccountBrowser(player.Server.BaseAddress);
        SignInRequest silent = SignInRequest.For(player.Loopback.RedirectUri);
        Uri refused = await stranger.RedirectOfAsync(silent.AuthorizePath(p => p["prompt"] = "none"));
        Assert.Equal(player.Loopback.RedirectUri, refused.GetLeftPart(UriPartial.Path));
        Assert.Equal("login_required", AccountBrowser.QueryOf(refused)["error"]);

        // Signed in, the player is still asked for the password, and the request then goes on as asked.
        using var again = new AccountBrowser(player.Server.BaseAddress);
        // A session must exist first; otherwise the sign-in page below would appear for lack of
        // one and prove nothing about prompt=login.
        await again.SignInAsync(SignInRequest.For(player.Loopback.RedirectUri).AuthorizePath(), SignedInPlayer.Email, SignedInPlayer.Password);
        SignInRequest fresh = SignInRequest.For(player.Loopback.RedirectUri);
        Uri asked = await again.RedirectOfAsync(fresh.AuthorizePath(p => p["prompt"] = "login"));
        Assert.Equal("/account/sign-in", asked.AbsolutePath);
        // Repeats the same request object, so the state in the final answer can be compared with
        // the one sent.
        Uri answered = await again.SignInAsync(fresh.AuthorizePath(p => p["prompt"] = "login"), SignedInPlayer.Email, SignedInPlayer.Password);
        Assert.True(AccountBrowser.QueryOf(answered).ContainsKey("code"), answered.ToString());
        Assert.Equal(fresh.State, AccountBrowser.QueryOf(answered)["state"]);
    }

    [Fact]
    public async Task SigningOutEndsThisBrowsersSessionAndOnlyByItsOwnForm()
    {
        // A separate browser for the same account, so ending its session leaves the fixture's
        // browser signed in.
        using var browser = new AccountBrowser(player.Server.BaseAddress);
        await browser.SignInAsync(SignInRequest.For(player.Loopback.RedirectUri).AuthorizePath(), SignedInPlayer.Email, SignedInPlayer.Password);
        Assert.Contains("<strong>Orion</strong>", await browser.OpenAsync("/account"), StringComparison.Ordinal);

        // A link or a foreign form cannot sign the player out.
        HttpResponseMessage forged = await browser.PostAsync("/account/sign-out", []);
        Assert.Equal(HttpStatusCode.BadRequest, forged.StatusCode);
        Assert.Contains("<strong>Orion</strong>", await browser.OpenAsync("/account"), StringComparison.Ordinal);

        // Opens the sign-out page first and submits from it, unlike the bare post above, which
        // carried no fields.
        HttpResponseMessage signedOut = await browser.SubmitAsync("/account/sign-out", await browser.OpenAsync("/account/sign-out"), []);
        Assert.Equal(HttpStatusCode.OK, signedOut.StatusCode);
        Assert.Contains("signed out of Orbit Bastion", await signedOut.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The account page is not enough here: a new authorization request must also lead to the
        // password page instead of yielding a code.
        Uri asked = await browser.RedirectOfAsync(SignInRequest.For(player.Loopback.RedirectUri).AuthorizePath());
        Assert.Equal("/account/sign-in", asked.AbsolutePath);

        // The player's other browser keeps its session.
        Uri other = await player.Browser.RedirectOfAsync(SignInRequest.For(player.Loopback.RedirectUri).AuthorizePath());
        Assert.True(AccountBrowser.QueryOf(other).ContainsKey("code"), other.ToString());
    }

    /// <summary>
    /// The rows cover an absolute address, one that inherits the scheme, one with a backslash that
    /// browsers read as a slash, and a loopback address on another port.
    /// </summary>
    [Theory]
    [InlineData("https://evil.example/")]
    [InlineData("//evil.example/connect/authorize")]
    [InlineData("/\\evil.example")]
    [InlineData("http://127.0.0.1:1/callback")]
    public async Task AfterSigningInTheBrowserGoesNowhereButThisServer(string returnUrl)
    {
        using var browser = new AccountBrowser(player.Server.BaseAddress);
        HttpResponseMessage signedIn = await browser.SubmitAsync("/account/sign-in", await browser.OpenAsync("/account/sign-in"),
        [
            new("Input.Email", SignedInPlayer.Email),
            new("Input.Password", SignedInPlayer.Password),
            new("ReturnUrl", returnUrl),
        ]);

        Assert.Equal(HttpStatusCode.Found, signedIn.StatusCode);
        // Compares the raw header text, so a host in front of the path would fail the test. The
        // posted return address is dropped in favour of the account page.
        Assert.Equal("/account", signedIn.Headers.Location?.OriginalString);
    }

    // A code is redeemed once, by the one who asked for it, with the verifier and the redirect it was issued for.
    public static TheoryData<string, string, string?> CodeExchanges => new()
    {
        { "the first exchange", "", null },
        { "a wrong verifier", "code_verifier=" + new string('x', 43), "invalid_grant" },
        { "no verifier", "code_verifier=", "invalid_request" },
        { "another port", "redirect_uri=http://127.0.0.1:1/callback", "invalid_grant" },
        { "another client", "client_id=someone-else", "invalid_client" },
    };

    /// <summary>
    /// A null error marks the row expected to succeed; it alone goes on to present its code a
    /// second time.
    /// </summary>
    [Theory]
    [MemberData(nameof(CodeExchanges))]
    public async Task ACodeIsExchangedOnlyWithWhatItWasIssuedFor(string name, string change, string? error)
    {
        SignInRequest request = SignInRequest.For(player.Loopback.RedirectUri);
        // Each row obtains its own code, so one exchange cannot spend the code of another.
        string code = AccountBrowser.QueryOf(await player.Browser.RedirectOfAsync(request.AuthorizePath()))["code"]!;
        using HttpClient game = player.Server.CreateClient();

        // Everything but the row's change stays valid. The wrong verifier has 43 characters, the
        // shortest length PKCE allows, so it is refused for not matching, not for its form.
        HttpResponseMessage first = await game.PostAsync("/connect/token", request.TokenRequest(code, form => ApplyForm(form, change)));
        JsonObject body = JsonNode.Parse(await first.Content.ReadAsStringAsync())!.AsObject();
        if (error is null)
        {
            Assert.True(first.IsSuccessStatusCode, $"{name}: {body}");
            Assert.NotNull(body["id_token"]);

            // Sends the unaltered form again, leaving the earlier use as the only reason for
            // refusal.
            HttpResponseMessage reused = await game.PostAsync("/connect/token", request.TokenRequest(code));
            Assert.Equal(HttpStatusCode.BadRequest, reused.StatusCode);
            Assert.Equal("invalid_grant", (string?)JsonNode.Parse(await reused.Content.ReadAsStringAsync())!["error"]);
        }
        else
        {
            Assert.True(error == (string?)body["error"], $"{name}: {body}");
            Assert.Null(body["id_token"]);
        }
    }

    // The player sees the refusal on a page; its details name the OAuth error.
    private static async Task<string?> ShownErrorAsync(HttpResponseMessage response)
    {
        // Checked here for every caller: an error shown to the player is a 400 with an HTML body.
        // The pattern accepts lower-case letters and underscores, and no match gives null.
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Match shown = Regex.Match(await response.Content.ReadAsStringAsync(), "Details: <code>([a-z_]+)</code>");
        return shown.Success ? shown.Groups[1].Value : null;
    }

    private Action<Dictionary<string, string?>> Apply(string change) => parameters =>
    {
        // Splits at the first equals sign only, so a value may contain more of them. A row must
        // have at least one, or reading the second part throws.
        string[] pair = change.Replace("{port}", player.Loopback.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal).Split('=', 2);
        parameters[pair[0]] = pair[1].Length == 0 ? null : pair[1];
    };

    private static void ApplyForm(Dictionary<string, string> form, string change)
    {
        // The unchanged exchange passes an empty string, which splits into a single part and would
        // fail at the index below.
        if (change.Length == 0)
        {
            return;
        }

        string[] pair = change.Split('=', 2);
        if (pair[1].Length == 0)
        {
            // Takes the field out of the form entirely, so "code_verifier=" tests a missing
            // verifier and not an empty one.
            form.Remove(pair[0]);
        }
        else
        {
            form[pair[0]] = pair[1];
        }
    }
}
