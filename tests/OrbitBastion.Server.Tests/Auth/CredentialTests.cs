/*
 * Signs players in through /auth/v1/credential with tokens minted by a fake issuer, and checks who
 * gets a session and who is refused. xUnit builds a new instance for each test case, so each one
 * has its own issuer and server. The issuer must start first, because its address goes into the
 * server's settings as a trusted issuer. Token mints the well-formed tokens and SignInAsync posts
 * those that should pass, while the refusal tests post by themselves so that one thing can be
 * wrong.
 */
using System.Net;
using System.Text.Json.Nodes;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Auth;

/// <summary>Sign-in with the ID token of an issuer the operator trusts, besides the server's own provider.</summary>
public sealed class CredentialTests : IAsyncLifetime
{
    /// <summary>
    /// Both the trusted-issuer settings and the minted tokens use this value; the "audience" case
    /// is refused because it mints with a different one.
    /// </summary>
    private const string Audience = "orbit-desktop-at-partner";

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs, so no test sees the
    /// null.
    /// </summary>
    private FakeIssuer _issuer = null!;
    private ServerInstance _server = null!;

    public async Task InitializeAsync()
    {
        _issuer = await FakeIssuer.StartAsync();
        _server = await ServerInstance.StartAsync(settings:
        [
            "--Auth:TrustedIssuers:0:Issuer=" + _issuer.Issuer,
            "--Auth:TrustedIssuers:0:Audience=" + Audience,
            "--Auth:TrustedIssuers:0:Provider=google",
            // An issuer nobody listens at: its keys cannot be read.
            "--Auth:TrustedIssuers:1:Issuer=http://127.0.0.1:9/",
            "--Auth:TrustedIssuers:1:Audience=" + Audience,
            "--Auth:TrustedIssuers:1:Provider=apple",
        ]);
    }

    public async Task DisposeAsync()
    {
        // Stops in the reverse of the start order, so the issuer outlives the server that is
        // configured with its address.
        await _server.DisposeAsync();
        await _issuer.DisposeAsync();
    }

    [Fact]
    public async Task OneProviderAccountIsOnePlayerWhoseNameAndMailFollowTheToken()
    {
        using HttpClient http = _server.CreateClient();

        // The nonce goes both into the token and beside it in the request, and the two must agree.
        // The next two sign-ins have it in neither place, which is accepted as well.
        JsonObject first = await SignInAsync(http, Token("subject-1", "Nova", "nova@example.com", "n-1"), "n-1");
        JsonObject again = await SignInAsync(http, Token("subject-1", "Nova Prime", "prime@example.com", null), null);
        JsonObject other = await SignInAsync(http, Token("subject-2", null, null, null), null);

        // The subject decides who the player is: subject-1 keeps its user_id although name and
        // mail changed in between, and subject-2 gets another one.
        Assert.Equal((string?)first["user_id"], (string?)again["user_id"]);
        Assert.NotEqual((string?)first["user_id"], (string?)other["user_id"]);
        Assert.Equal(("google", "Nova", "nova@example.com"), ((string?)first["provider"], (string?)first["display_name"], (string?)first["email"]));
        Assert.Equal(("Nova Prime", "prime@example.com"), ((string?)again["display_name"], (string?)again["email"]));

        using GameClient player = _server.CreateGameClient();
        // Takes over the second session, so the user route has to show "Nova Prime" from the
        // latest token and not the "Nova" of the first sign-in.
        player.Adopt(again);
        JsonObject user = await GameClient.ReadOkAsync(await player.GetAsync("/auth/v1/user"));
        Assert.Equal(("google", "Nova Prime"), ((string?)user["provider"], (string?)user["display_name"]));
    }

    /// <summary>
    /// Each row holds a text for the failure message and a key for the switch in the test. A new
    /// key needs its own arm there, since an unmatched one, as "garbage" is on purpose, falls to
    /// the default and sends "not-a-token".
    /// </summary>
    public static TheoryData<string, string> RefusedCredentials => new()
    {
        { "expired", "expired" },
        { "another audience", "audience" },
        { "signed by a key the issuer never published", "foreign key" },
        { "the issuer is not trusted", "untrusted" },
        { "a nonce other than the one sent", "nonce differs" },
        { "a nonce sent, none in the token", "nonce missing" },
        { "a nonce in the token, none sent", "nonce unsent" },
        { "trusted for another provider", "provider" },
        { "not a JWT", "garbage" },
    };

    [Theory]
    [MemberData(nameof(RefusedCredentials))]
    public async Task ACredentialFailingACheckIsUnauthorized(string why, string fault)
    {
        using HttpClient http = _server.CreateClient();
        // Far enough ahead that expiry cannot be what gets the other cases refused.
        DateTimeOffset later = DateTimeOffset.UtcNow.AddMinutes(10);
        (string provider, string token, string? nonce) = fault switch
        {
            "expired" => ("google", _issuer.Mint.Mint(_issuer.Issuer, Audience, "s", DateTimeOffset.UtcNow.AddMinutes(-5)), null),
            "audience" => ("google", _issuer.Mint.Mint(_issuer.Issuer, "orbit-bastion-game", "s", later), null),
            "foreign key" => ("google", TokenMint.WithNewKey().Mint(_issuer.Issuer, Audience, "s", later), null),
            "untrusted" => ("google", _issuer.Mint.Mint("http://127.0.0.1:7/", Audience, "s", later), null),
            "nonce differs" => ("google", Token("s", null, null, "sent-nonce"), "other-nonce"),
            "nonce missing" => ("google", Token("s", null, null, null), "sent-nonce"),
            "nonce unsent" => ("google", Token("s", null, null, "sent-nonce"), null),
            "provider" => ("apple", Token("s", null, null, null), null),
            _ => ("google", "not-a-token", null),
        };

        HttpResponseMessage answer = await http.PostAsync("/auth/v1/credential", GameClient.Json(new JsonObject
        {
            ["provider"] = provider,
            ["id_token"] = token,
            ["nonce"] = nonce,
        }.ToJsonString()));

        // Assert.True is used for its message, which names the case and the status received, as in
        // "expired: 200".
        Assert.True(answer.StatusCode == HttpStatusCode.Unauthorized, $"{why}: {(int)answer.StatusCode}");
        Assert.Equal(401, (await GameClient.ReadErrorAsync(answer)).Code);
    }

    [Fact]
    public async Task AnIssuerWhoseKeysCannotBeReadIsReportedAsUnavailable()
    {
        using HttpClient http = _server.CreateClient();
        // Names the second trusted issuer, with the audience and provider configured for it, so
        // the token gets as far as the key lookup. As the keys cannot be read, the token is
        // neither good nor bad, and the answer is 503 and not the 401 of a refused credential.
        string token = _issuer.Mint.Mint("http://127.0.0.1:9/", Audience, "s", DateTimeOffset.UtcNow.AddMinutes(10));

        HttpResponseMessage answer = await http.PostAsync("/auth/v1/credential",
            GameClient.Json(new JsonObject { ["provider"] = "apple", ["id_token"] = token }.ToJsonString()));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        await GameClient.ReadErrorAsync(answer);
    }

    private string Token(string subject, string? name, string? email, string? nonce)
    {
        // A null argument leaves its claim out altogether; the "nonce missing" case relies on a
        // token that has no nonce claim.
        var claims = new Dictionary<string, object>();
        if (name is not null)
        {
            claims["name"] = name;
        }

        if (email is not null)
        {
            claims["email"] = email;
        }

        if (nonce is not null)
        {
            claims["nonce"] = nonce;
        }

        return _issuer.Mint.Mint(_issuer.Issuer, Audience, subject, DateTimeOffset.UtcNow.AddMinutes(10), claims);
    }

    private static async Task<JsonObject> SignInAsync(HttpClient http, string token, string? nonce) =>
        await GameClient.ReadOkAsync(await http.PostAsync("/auth/v1/credential", GameClient.Json(new JsonObject
        {
            ["provider"] = "google",
            ["id_token"] = token,
            ["nonce"] = nonce,
        }.ToJsonString())));
}
