namespace OrbitBastion.Game.Accounts;

/// <summary>A user of the authentication service as the game sees it.</summary>
public sealed class AuthUser(string userId, string provider, string? displayName, string? email)
{
    public string UserId { get; } = userId;

    /// <summary>"anonymous" or "google".</summary>
    public string Provider { get; } = provider;

    public string? DisplayName { get; } = displayName;

    public string? Email { get; } = email;
}
