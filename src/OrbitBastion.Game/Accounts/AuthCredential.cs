namespace OrbitBastion.Game.Accounts;

/// <summary>A provider's proof of identity handed to the authentication service: its ID token and the nonce it carries.</summary>
public sealed record AuthCredential(string Provider, string IdToken, string? Nonce = null)
{
    public const string GoogleProvider = "google";

    /// <summary>A Google credential from a Google ID token (no access token).</summary>
    public static AuthCredential Google(string idToken, string? nonce = null) => new(GoogleProvider, idToken, nonce);
}
