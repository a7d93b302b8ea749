using System.Security.Claims;
using Microsoft.IdentityModel.Tokens;
using OpenIddict.Abstractions;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace OrbitBastion.Server.Provider;

/// <summary>What the provider says about a player in the tokens it issues to the game.</summary>
public static class ProviderClaims
{
    /// <summary>
    /// The identity of <paramref name="user"/> for the granted <paramref name="scopes"/>: the subject
    /// always, the display name with "profile", the e-mail address with "email".
    /// </summary>
    public static ClaimsPrincipal For(ProviderUser user, IEnumerable<string> scopes)
    {
        var identity = new ClaimsIdentity(TokenValidationParameters.DefaultAuthenticationType, Claims.Name, Claims.Role);
        identity.SetScopes(scopes);
        identity.SetClaim(Claims.Subject, user.Id);
        if (identity.HasScope(Scopes.Profile))
        {
            identity.SetClaim(Claims.Name, user.DisplayName);
        }

        if (identity.HasScope(Scopes.Email) && !string.IsNullOrEmpty(user.Email))
        {
            identity.SetClaim(Claims.Email, user.Email);
        }

        // Everything said here is meant for the game: in its ID token and in its access token,
        // which the user-info endpoint reads back.
        identity.SetDestinations(static _ => [Destinations.IdentityToken, Destinations.AccessToken]);
        return new ClaimsPrincipal(identity);
    }
}
