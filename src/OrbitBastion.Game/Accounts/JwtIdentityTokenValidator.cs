/*
 * Validates an ID token for the OIDC client against the key set, issuer name and client id held in
 * the client options. A rejected token comes back as a result with an error, while missing
 * provider information throws; an accepted one yields the user's claims and the signing algorithm.
 */
using System.Security.Claims;
using System.Text.Json;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Results;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace OrbitBastion.Game.Accounts;

/// <summary>Checks the provider's ID token before the game trusts it: signature by the issuer's published keys, issuer, audience and lifetime.</summary>
public sealed class JwtIdentityTokenValidator : IIdentityTokenValidator
{
    public async Task<IdentityTokenValidationResult> ValidateAsync(string identityToken, OidcClientOptions options, CancellationToken cancellationToken = default)
    {
        ProviderInformation provider = options.ProviderInformation ?? throw new InvalidOperationException("the issuer's discovery document was not read");
        // The OIDC library and the token library have separate key set types, so the keys cross
        // over as JSON.
        var keys = new JsonWebKeySet(JsonSerializer.Serialize(provider.KeySet));
        // Issuer, audience and lifetime checks are on by default in these parameters; the skew
        // tolerates clock differences when the lifetime is checked.
        var parameters = new TokenValidationParameters
        {
            ValidIssuer = provider.IssuerName,
            ValidAudience = options.ClientId,
            IssuerSigningKeys = keys.GetSigningKeys(),
            ClockSkew = options.ClockSkew,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
        };
        TokenValidationResult result = await new JsonWebTokenHandler().ValidateTokenAsync(identityToken, parameters).ConfigureAwait(false);
        // The handler reports a bad token through IsValid and Exception instead of throwing.
        if (!result.IsValid)
        {
            return new IdentityTokenValidationResult { Error = "invalid ID token: " + result.Exception?.Message };
        }

        return new IdentityTokenValidationResult
        {
            User = new ClaimsPrincipal(result.ClaimsIdentity),
            SignatureAlgorithm = (result.SecurityToken as JsonWebToken)?.Alg,
        };
    }
}
