namespace OrbitBastion.Server.Provider;

/// <summary>The account rules of the provider.</summary>
public static class ProviderIdentity
{
    /// <summary>
    /// Long passwords over composition rules: length is what makes a password hard to guess, and
    /// players remember a phrase better than a jumble of classes.
    /// </summary>
    public const int PasswordMinLength = 8;

    /// <summary>Failed sign-ins in a row before the account waits.</summary>
    public const int MaxFailedSignIns = 5;

    /// <summary>How long a locked account waits.</summary>
    public static readonly TimeSpan LockoutWait = TimeSpan.FromMinutes(5);

    /// <summary>The browser's sign-in cookie with the provider.</summary>
    public const string CookieName = ".OrbitBastion.Account";

    /// <summary>The cookie that pairs with the forms' anti-forgery token.</summary>
    public const string AntiforgeryCookieName = ".OrbitBastion.Antiforgery";
}
