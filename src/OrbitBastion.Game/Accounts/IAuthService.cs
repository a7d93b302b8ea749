namespace OrbitBastion.Game.Accounts;

/// <summary>
/// The hosted authentication service: who is signed in, their ID token for the game server, and the
/// sign-in and sign-out calls. The signed-in session is kept across runs by the implementation.
/// </summary>
public interface IAuthService
{
    /// <summary>The signed-in user, or null. A new sign-in gives a new object, so identity tells users apart.</summary>
    AuthUser? CurrentUser { get; }

    /// <summary>Raised on the main thread after every sign-in, sign-out or loss of the kept session.</summary>
    event Action? StateChanged;

    /// <summary>Signs in a new anonymous user; faults when the service cannot be reached or refuses.</summary>
    Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default);

    /// <summary>Signs in with a provider's credential; faults when the service refuses it.</summary>
    Task<AuthUser> SignInWithCredentialAsync(AuthCredential credential, CancellationToken cancellationToken = default);

    /// <summary>
    /// The current user's ID token, renewed through the kept session shortly before it expires; null
    /// when nobody is signed in or the token cannot be renewed now (offline).
    /// </summary>
    Task<string?> GetIdTokenAsync(CancellationToken cancellationToken = default);

    /// <summary>Forgets the session here and asks the service to revoke it.</summary>
    Task SignOutAsync();

    /// <summary>
    /// Renews the kept session now, without any window: true when the user is still signed in with a
    /// fresh token. A session the service no longer knows signs the user out.
    /// </summary>
    Task<bool> RefreshSessionAsync(CancellationToken cancellationToken = default) => Task.FromResult(CurrentUser is not null);
}
