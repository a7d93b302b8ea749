namespace OrbitBastion.Game.Accounts;

/// <summary>How a provider sign-in ended: cancelled, failed with an error text, or with the provider's ID token and the nonce it carries.</summary>
public sealed record ProviderSignInResult(bool IsCanceled, string? Error, string? IdToken, string? Nonce = null)
{
    public static ProviderSignInResult Canceled { get; } = new(true, null, null);

    public static ProviderSignInResult Failed(string error) => new(false, error, null);

    public static ProviderSignInResult Success(string idToken, string? nonce) => new(false, null, idToken, nonce);
}
