using OpenIddict.Abstractions;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace OrbitBastion.Server.Provider;

/// <summary>
/// The desktop game as the provider knows it: a public native client (it can keep no secret) that
/// signs in with the authorization code flow and PKCE and receives the answer on a loopback port.
/// </summary>
public static class DesktopClient
{
    /// <summary>The game's client id, also the audience of the ID tokens it receives.</summary>
    public const string ClientId = "orbit-bastion-desktop";

    /// <summary>The registered loopback redirect; the game listens on any port of it.</summary>
    public const string RedirectUri = "http://127.0.0.1/callback";

    /// <summary>What the registration of the game holds, every start made the same.</summary>
    public static OpenIddictApplicationDescriptor Describe()
    {
        var descriptor = new OpenIddictApplicationDescriptor
        {
            ClientId = ClientId,
            ClientType = ClientTypes.Public,
            ApplicationType = ApplicationTypes.Native,
            // The game is the provider's own client: a signed-in player is not asked to approve it.
            ConsentType = ConsentTypes.Implicit,
            DisplayName = "Orbit Bastion",
        };
        descriptor.RedirectUris.Add(new Uri(RedirectUri));
        descriptor.Permissions.UnionWith(
        [
            Permissions.Endpoints.Authorization,
            Permissions.Endpoints.Token,
            Permissions.GrantTypes.AuthorizationCode,
            Permissions.ResponseTypes.Code,
            Permissions.Scopes.Profile,
            Permissions.Scopes.Email,
        ]);
        descriptor.Requirements.Add(Requirements.Features.ProofKeyForCodeExchange);
        return descriptor;
    }
}
