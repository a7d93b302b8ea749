/*
 * Turns an ID token from an outside sign-in provider into a ProviderIdentity, or refuses it with
 * an ApiException. The constructor builds a table of issuers from the settings, and that table
 * does not change afterwards. ValidateAsync reads the token unverified just to pick the table
 * entry, makes sure that issuer's discovery document can be had, then runs the full check and
 * compares the nonce. An unreachable issuer gives 503 and a refused token 401, so a caller can
 * tell an outage from a bad credential.
 */
using System.Net;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;
using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Observability;
using OrbitBastion.Server.Options;

namespace OrbitBastion.Server.Auth;

/// <summary>A provider's ID token that passed every check: who it names and what it says about them.</summary>
public sealed record ProviderIdentity(string Provider, string Issuer, string Subject, string? DisplayName, string? Email);

/// <summary>
/// Checks OpenID Connect ID tokens of the trusted issuers: signature against the issuer's published keys
/// (discovery, then JWKS), issuer, audience, expiry and nonce.
/// </summary>
public sealed class CredentialValidator
{
    /// <summary>
    /// Keyed by Normalise, so lookups must pass through it too. Filled in the constructor and only
    /// read after that, which lets concurrent requests share it without a lock.
    /// </summary>
    private readonly Dictionary<string, TrustedIssuer> _issuers = new(StringComparer.Ordinal);
    private readonly JsonWebTokenHandler _handler = new();
    private readonly ILogger<CredentialValidator> _logger;

    public CredentialValidator(AuthOptions options, IHttpClientFactory httpClients, ILogger<CredentialValidator> logger)
    {
        _logger = logger;
        IEnumerable<TrustedIssuerOptions> trusted = options.TrustedIssuers;
        if (options.TrustOwnProvider)
        {
            // Put in front because the loop below keeps the first entry for an issuer: this one
            // wins over a configured entry with the same address.
            trusted = trusted.Prepend(new TrustedIssuerOptions { Issuer = options.Issuer, Audience = AuthOptions.DesktopClientId, Provider = "google" });
        }

        foreach (TrustedIssuerOptions entry in trusted)
        {
            if (string.IsNullOrWhiteSpace(entry.Issuer) || string.IsNullOrWhiteSpace(entry.Audience))
            {
                throw new InvalidOperationException("Every trusted issuer needs an Issuer and an Audience.");
            }

            string key = Normalise(entry.Issuer);
            if (_issuers.ContainsKey(key))
            {
                // Addresses that differ only in trailing slashes count as one issuer. The first
                // entry's audience and provider stand; nothing is merged from the later one.
                continue;
            }

            var issuerUri = new Uri(entry.Issuer);
            var retriever = new HttpDocumentRetriever(httpClients.CreateClient(nameof(CredentialValidator)))
            {
                // Discovery over plain HTTP only from this machine, where the server's own provider lives.
                RequireHttps = !IsLoopback(issuerUri),
            };
            // Building the manager sends no request. It fetches the document on first use and
            // caches it, so the server can start while an issuer is down. The key has no trailing
            // slash, so the joined address gets exactly one.
            var configuration = new ConfigurationManager<OpenIdConnectConfiguration>(
                key + "/.well-known/openid-configuration", new OpenIdConnectConfigurationRetriever(), retriever);
            _issuers[key] = new TrustedIssuer(entry, configuration);
        }
    }

    public async Task<ProviderIdentity> ValidateAsync(string provider, string idToken, string? nonce, CancellationToken cancellationToken)
    {
        JsonWebToken unverified;
        try
        {
            // This only parses the text and checks no signature. Until the full check below has
            // passed, the content may serve to choose an issuer and nothing more.
            unverified = new JsonWebToken(idToken);
        }
        catch (ArgumentException)
        {
            throw ApiException.Unauthorized("The credential is not a JWT.");
        }

        // The provider must match as well as the issuer, so a token from one trusted issuer cannot
        // be presented under another provider's name.
        if (!_issuers.TryGetValue(Normalise(unverified.Issuer), out TrustedIssuer? issuer) || issuer.Options.Provider != provider)
        {
            throw ApiException.Unauthorized("The credential's issuer is not trusted for this provider.");
        }

        try
        {
            // The result is dropped on purpose: asking here makes a failed fetch surface as an
            // exception that becomes 503. Left to the validation below, it would come back as an
            // invalid result and be answered as a bad token. The manager caches the document, so
            // validation reuses it.
            await issuer.Configuration.GetConfigurationAsync(cancellationToken);
        }
        catch (Exception failure) when (failure is InvalidOperationException or HttpRequestException or IOException)
        {
            Log.IssuerUnreachable(_logger, failure, issuer.Options.Issuer);
            throw new ApiException(StatusCodes.Status503ServiceUnavailable, StatusCodes.Status503ServiceUnavailable, "The credential's issuer cannot be reached to check it.");
        }

        string configured = issuer.Options.Issuer;
        // A refusal comes back in the result, not as an exception. The issuer is accepted with or
        // without its final slash, since the library compares the text exactly. With one minute of
        // skew, a token that expired at 12:00:00 still passes at 12:00:59.
        TokenValidationResult result = await _handler.ValidateTokenAsync(idToken, new TokenValidationParameters
        {
            ValidIssuers = [configured, configured.TrimEnd('/'), configured.TrimEnd('/') + "/"],
            ValidAudience = issuer.Options.Audience,
            ConfigurationManager = issuer.Configuration,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            ClockSkew = TimeSpan.FromMinutes(1),
        });
        if (!result.IsValid)
        {
            // The log gets just the exception's type name, and the client a general message that
            // does not say which check failed.
            Log.CredentialRefused(_logger, configured, result.Exception?.GetType().Name ?? "unknown");
            throw ApiException.Unauthorized("The credential failed its checks.");
        }

        var token = (JsonWebToken)result.SecurityToken;
        token.TryGetPayloadValue(JwtRegisteredClaimNames.Nonce, out string? tokenNonce);
        // The nonce the game sent with its sign-in request must come back in the token; neither or both.
        if (!string.Equals(string.IsNullOrEmpty(tokenNonce) ? null : tokenNonce, string.IsNullOrEmpty(nonce) ? null : nonce, StringComparison.Ordinal))
        {
            throw ApiException.Unauthorized("The credential's nonce does not match.");
        }

        if (string.IsNullOrEmpty(token.Subject))
        {
            throw ApiException.Unauthorized("The credential names no subject.");
        }

        // Both claims are optional and stay null when the token lacks them.
        token.TryGetPayloadValue("name", out string? name);
        token.TryGetPayloadValue(JwtRegisteredClaimNames.Email, out string? email);
        // The issuer comes from the settings in its normalised form, not as the token spells it,
        // so a subject keeps one identity whichever slash form its token carries.
        return new ProviderIdentity(provider, Normalise(configured), token.Subject, name, email);
    }

    private static string Normalise(string issuer) => issuer.TrimEnd('/');

    /// <summary>
    /// No name is looked up in DNS: a host must be one that Uri itself counts as loopback, or a
    /// literal loopback address.
    /// </summary>
    private static bool IsLoopback(Uri uri) =>
        uri.IsLoopback || (IPAddress.TryParse(uri.Host, out IPAddress? address) && IPAddress.IsLoopback(address));

    private sealed record TrustedIssuer(TrustedIssuerOptions Options, ConfigurationManager<OpenIdConnectConfiguration> Configuration);
}
