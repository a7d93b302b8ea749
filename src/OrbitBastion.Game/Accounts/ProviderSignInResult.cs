namespace OrbitBastion.Game.Accounts;

/// <summary>How a provider sign-in ended: cancelled, failed with an error text, or with the provider's ID token.</summary>
public sealed record ProviderSignInResult(bool IsCanceled, string? Error, string? IdToken)
{
    public static ProviderSignInResult Canceled { get; } = new(true, null, null);

    public static ProviderSignInResult Failed(string error) => new(false, error, null);

    public static ProviderSignInResult Success(string idToken) => new(false, null, idToken);
}
