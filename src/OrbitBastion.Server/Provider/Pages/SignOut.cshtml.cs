using Microsoft.AspNetCore.Identity;
using Microsoft.AspNetCore.Mvc;

namespace OrbitBastion.Server.Provider.Pages;

/// <summary>
/// Ends the browser's session with the provider. It asks first: a sign-out that a plain link could
/// trigger would let any page sign the player out.
/// </summary>
public sealed class SignOutModel(SignInManager<ProviderUser> signIns) : AccountPageModel
{
    /// <summary>True once the browser is signed out.</summary>
    public bool SignedOut { get; private set; }

    /// <summary>Asks whether to sign out.</summary>
    public void OnGet()
    {
    }

    /// <summary>Signs the browser out.</summary>
    public async Task<IActionResult> OnPostAsync()
    {
        await signIns.SignOutAsync();
        SignedOut = true;
        return Page();
    }
}
