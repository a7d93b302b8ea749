using Microsoft.AspNetCore;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Identity;
using Microsoft.AspNetCore.Mvc;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;
using OAuthErrors = OpenIddict.Abstractions.OpenIddictConstants.Errors;

namespace OrbitBastion.Server.Provider.Pages;

/// <summary>
/// Where the game sends the player's browser to sign in. OpenIddict has checked the request
/// (client, redirect, PKCE, scopes) before it gets here: a valid one signs the player in and goes
/// back to the game with a code; one OpenIddict could not send back is shown to the player here.
/// </summary>
// An authorization request comes from wherever the game opened the browser; it carries no form token.
[IgnoreAntiforgeryToken]
public sealed class AuthorizeModel(UserManager<ProviderUser> users, SignInManager<ProviderUser> signIns) : AccountPageModel
{
    /// <summary>The OAuth error of a refused request, for whoever reports the problem.</summary>
    public string? Error { get; private set; }

    /// <summary>OpenIddict's words on it.</summary>
    public string? ErrorDescription { get; private set; }

    /// <summary>A sign-in request by link.</summary>
    public Task<IActionResult> OnGetAsync() => AuthorizeAsync();

    /// <summary>A sign-in request sent as a form.</summary>
    public Task<IActionResult> OnPostAsync() => AuthorizeAsync();

    private async Task<IActionResult> AuthorizeAsync()
    {
        if (HttpContext.GetOpenIddictServerResponse() is { Error: not null } refused)
        {
            Error = refused.Error;
            ErrorDescription = refused.ErrorDescription;
            Response.StatusCode = StatusCodes.Status400BadRequest;
            return Page();
        }

        var request = HttpContext.GetOpenIddictServerRequest()
            ?? throw new InvalidOperationException("The sign-in request reached its page without OpenIddict.");

        var cookie = await HttpContext.AuthenticateAsync(IdentityConstants.ApplicationScheme);
        var user = cookie.Succeeded && cookie.Principal is not null ? await users.GetUserAsync(cookie.Principal) : null;
        if (user is null || !await signIns.CanSignInAsync(user) || request.HasPromptValue(PromptValues.Login))
        {
            if (request.HasPromptValue(PromptValues.None))
            {
                return Forbid(ProviderEndpoints.ErrorProperties(OAuthErrors.LoginRequired, "The player is not signed in."),
                    OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
            }

            if (request.HasPromptValue(PromptValues.Login))
            {
                await HttpContext.SignOutAsync(IdentityConstants.ApplicationScheme);
            }

            // Back to this request after the sign-in page, without "prompt=login", or it would ask again.
            var parameters = Request.HasFormContentType ? (await Request.ReadFormAsync()).ToList() : Request.Query.ToList();
            parameters.RemoveAll(p => p.Key == Parameters.Prompt);
            var returnUrl = Request.PathBase + Request.Path + QueryString.Create(parameters);
            return Challenge(new AuthenticationProperties { RedirectUri = returnUrl }, IdentityConstants.ApplicationScheme);
        }

        return SignIn(ProviderClaims.For(user, request.GetScopes()), OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
    }
}
