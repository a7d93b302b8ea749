using OrbitBastion.Engine.Storage;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Accounts;

/// <summary>The account kinds and what the device remembers of the last one that signed in.</summary>
public static class BaseAuth
{
    /// <summary>Holds the class name of the account that last signed in successfully.</summary>
    public const string CurrentAuthTypePrefsKey = "CurrentAuthType";

    /// <summary>The stored name of an anonymous account, which keeps its progress on the device.</summary>
    public const string AnonymouslyAuthName = "AnonymouslyAuth";

    /// <summary>True when a Google or Apple account signed in last: its progress lives in the cloud.</summary>
    public static bool UserWasAuthorized => WasAuthorized(App.Engine.Preferences);

    /// <summary>The rule of <see cref="UserWasAuthorized"/> over one preference store.</summary>
    public static bool WasAuthorized(PreferenceStore preferences)
    {
        if (!preferences.HasKey(CurrentAuthTypePrefsKey))
        {
            return false;
        }

        string authType = preferences.GetString(CurrentAuthTypePrefsKey);
        return authType.Length > 0 && authType != AnonymouslyAuthName;
    }
}
