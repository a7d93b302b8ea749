using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using Microsoft.IdentityModel.JsonWebTokens;
using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Game.Accounts;

/// <summary>
/// The provider sign-in of the desktop: OpenID Connect for native apps, authorization code with PKCE,
/// the system browser and a loopback redirect. The issuer and the client id are deployment settings.
/// </summary>
public sealed class OidcProviderSignIn(Uri issuer, string clientId, TimeSpan timeout, Action<string> openInSystemBrowser, Log log) : IProviderSignIn
{
    public const string Scopes = "openid profile email";

    /// <summary>The nonce an ID token carries (checked by the sign-in already), or null.</summary>
    public static string? NonceOf(string idToken) =>
        new JsonWebToken(idToken).TryGetPayloadValue("nonce", out string? nonce) ? nonce : null;

    public async Task<ProviderSignInResult> SignInAsync(CancellationToken cancellationToken = default)
    {
        using var browser = new LoopbackBrowser(openInSystemBrowser, log);
        string redirectUri = browser.Start();
        var options = new OidcClientOptions
        {
            Authority = issuer.AbsoluteUri.TrimEnd('/'),
            ClientId = clientId,
            Scope = Scopes,
            RedirectUri = redirectUri,
            Browser = browser,
            BrowserTimeout = timeout,
            LoadProfile = false,
            IdentityTokenValidator = new JwtIdentityTokenValidator(),
        };
        options.Policy.Discovery.RequireHttps = !Net.ServerAddresses.IsLoopback(issuer);
        options.Policy.RequireIdentityTokenSignature = true;

        LoginResult result = await new OidcClient(options).LoginAsync(new LoginRequest { BrowserTimeout = (int)timeout.TotalSeconds }, cancellationToken).ConfigureAwait(false);
        if (result.IsError)
        {
            return browser.LastResultType is BrowserResultType.UserCancel or BrowserResultType.Timeout
                ? ProviderSignInResult.Canceled
                : ProviderSignInResult.Failed((result.Error + " " + result.ErrorDescription).Trim());
        }

        // The service checks the token again, with the nonce this sign-in sent, so a token caught elsewhere is refused.
        return string.IsNullOrEmpty(result.IdentityToken)
            ? ProviderSignInResult.Failed("no ID token in the answer")
            : ProviderSignInResult.Success(result.IdentityToken, NonceOf(result.IdentityToken));
    }
}
