using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Identity;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;
using OAuthErrors = OpenIddict.Abstractions.OpenIddictConstants.Errors;

namespace OrbitBastion.Server.Provider;

/// <summary>
/// The parts of the OpenID Connect endpoints that need the accounts: OpenIddict checks every request
/// first (client, redirect, PKCE, code, scopes) and hands over only the valid ones.
/// </summary>
public static class ProviderEndpoints
{
    /// <summary>Where the game sends the player's browser to sign in (a page: the player may see it).</summary>
    public const string AuthorizationPath = "/connect/authorize";

    /// <summary>Where the game exchanges its authorization code for tokens.</summary>
    public const string TokenPath = "/connect/token";

    /// <summary>Where a holder of an access token reads the player's claims.</summary>
    public const string UserInfoPath = "/connect/userinfo";

    /// <summary>Maps the token and user-info endpoints.</summary>
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(TokenPath, ExchangeAsync).ExcludeFromDescription();
        routes.MapMethods(UserInfoPath, [HttpMethods.Get, HttpMethods.Post], UserInfoAsync).ExcludeFromDescription();
    }

    private static async Task<IResult> ExchangeAsync(
        HttpContext http, UserManager<ProviderUser> users, SignInManager<ProviderUser> signIns)
    {
        var request = http.GetOpenIddictServerRequest()
            ?? throw new InvalidOperationException("The token request reached the endpoint without OpenIddict.");
        if (!request.IsAuthorizationCodeGrantType())
        {
            return Refuse(OAuthErrors.UnsupportedGrantType, "Only the authorization code flow is offered.");
        }

        // The code was checked by OpenIddict (client, redirect, PKCE verifier, single use); the
        // account behind it is read again, as it may have changed or gone since the sign-in.
        var code = await http.AuthenticateAsync(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
        var subject = code.Principal?.GetClaim(Claims.Subject);
        var user = subject is null ? null : await users.FindByIdAsync(subject);
        if (user is null || !await signIns.CanSignInAsync(user))
        {
            return Refuse(OAuthErrors.InvalidGrant, "The account behind this code can no longer sign in.");
        }

        var principal = ProviderClaims.For(user, code.Principal!.GetScopes());
        return Results.SignIn(principal, properties: null, OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
    }

    private static async Task<IResult> UserInfoAsync(HttpContext http, UserManager<ProviderUser> users)
    {
        var token = await http.AuthenticateAsync(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
        var subject = token.Principal?.GetClaim(Claims.Subject);
        var user = subject is null ? null : await users.FindByIdAsync(subject);
        if (user is null)
        {
            return Results.Challenge(
                ErrorProperties(OAuthErrors.InvalidToken, "The account behind this token no longer exists."),
                [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);
        }

        var claims = new Dictionary<string, string>(StringComparer.Ordinal) { [Claims.Subject] = user.Id };
        foreach (var claim in ProviderClaims.For(user, token.Principal!.GetScopes()).Claims)
        {
            if (claim.Type is Claims.Name or Claims.Email)
            {
                claims[claim.Type] = claim.Value;
            }
        }

        return Results.Json(claims);
    }

    private static IResult Refuse(string error, string description) =>
        Results.Forbid(ErrorProperties(error, description), [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);

    /// <summary>What OpenIddict turns into an OAuth error answer.</summary>
    public static AuthenticationProperties ErrorProperties(string error, string description) =>
        new(new Dictionary<string, string?>
        {
            [OpenIddictServerAspNetCoreConstants.Properties.Error] = error,
            [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = description,
        });
}
