namespace OrbitBastion.Game.Accounts;

/// <summary>A sign-in provider's own step: the player proves who they are and the provider hands back an ID token.</summary>
public interface IProviderSignIn
{
    /// <summary>The interactive sign-in (a browser window on the desktop).</summary>
    Task<ProviderSignInResult> SignInAsync(CancellationToken cancellationToken = default);
}
