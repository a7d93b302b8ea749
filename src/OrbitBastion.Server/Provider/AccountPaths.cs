namespace OrbitBastion.Server.Provider;

/// <summary>The addresses of the account pages a player's browser sees.</summary>
public static class AccountPaths
{
    /// <summary>Who is signed in here, with a way out.</summary>
    public const string Home = "/account";

    /// <summary>Sign in with e-mail address and password.</summary>
    public const string SignIn = "/account/sign-in";

    /// <summary>Make a new account.</summary>
    public const string Register = "/account/register";

    /// <summary>End the browser's session with the provider.</summary>
    public const string SignOut = "/account/sign-out";

    /// <summary>The pages' one style sheet.</summary>
    public const string StyleSheet = "/account/account.css";
}
