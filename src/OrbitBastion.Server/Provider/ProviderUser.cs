using Microsoft.AspNetCore.Identity;

namespace OrbitBastion.Server.Provider;

/// <summary>A player's account at the sign-in provider; the e-mail address is also the user name.</summary>
public sealed class ProviderUser : IdentityUser
{
    /// <summary>The longest display name an account may carry.</summary>
    public const int DisplayNameMaxLength = 64;

    /// <summary>The name the player chose; it reaches the game as the ID token's "name".</summary>
    [PersonalData]
    public string DisplayName { get; set; } = "";
}
