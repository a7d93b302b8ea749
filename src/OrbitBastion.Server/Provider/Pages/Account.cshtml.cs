using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Identity;

namespace OrbitBastion.Server.Provider.Pages;

/// <summary>Who is signed in with the provider in this browser.</summary>
public sealed class AccountModel(UserManager<ProviderUser> users) : AccountPageModel
{
    /// <summary>The signed-in account, or null.</summary>
    public ProviderUser? Player { get; private set; }

    /// <summary>Reads the browser's sign-in cookie.</summary>
    public async Task OnGetAsync()
    {
        var cookie = await HttpContext.AuthenticateAsync(IdentityConstants.ApplicationScheme);
        Player = cookie.Succeeded && cookie.Principal is not null ? await users.GetUserAsync(cookie.Principal) : null;
    }
}
