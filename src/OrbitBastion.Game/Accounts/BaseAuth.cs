using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Accounts;

/// <summary>
/// One way of signing in to the authentication service. Exactly one is current, chosen by the progress
/// manager; the device remembers the kind that last signed in successfully.
/// </summary>
public abstract class BaseAuth
{
    /// <summary>Holds the class name of the account that last signed in successfully.</summary>
    public const string CurrentAuthTypePrefsKey = "CurrentAuthType";

    /// <summary>The stored name of an anonymous account, which keeps its progress on the device.</summary>
    public const string AnonymouslyAuthName = "AnonymouslyAuth";

    public const string SignedInLog = "User signed in successfully: ";
    public const string CredentialCancelledLog = "Credential sign-in was cancelled";
    public const string CredentialFailedLog = "Credential sign-in failed: ";

    protected BaseAuth(IAuthService? auth)
    {
        InitDatabaseReferenceIfPossible(App.AppInfo.UserId);
        AuthService = auth;
    }

    /// <summary>True when a Google or Apple account signed in last: its progress lives in the cloud.</summary>
    public static bool UserWasAuthorized => WasAuthorized(App.Engine.Preferences);

    /// <summary>The authentication service this account signs in to.</summary>
    public IAuthService? AuthService { get; }

    /// <summary>The last cloud snapshot of this account's node, for the accounts that hold one.</summary>
    public virtual CloudDataSnapshot? LoadedProgressSnapshot { get; set; }

    protected static Log Log => App.Engine.Log;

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

    /// <summary>Signs in; silent means without any window. Completes when the attempt is over, whatever its outcome.</summary>
    public abstract Task Auth(bool isSilentAuth);

    /// <summary>What a provider cleans up at sign-out.</summary>
    public virtual void IndividualLogOut()
    {
    }

    /// <summary>Saves once more with the current saver, forgets the account kind and signs out of the service.</summary>
    public void LogOut()
    {
        IndividualLogOut();
        if (App.State.Player is { } player)
        {
            player.SaveGame();
        }

        PreferenceStore preferences = App.Engine.Preferences;
        preferences.DeleteKey(CurrentAuthTypePrefsKey);
        preferences.Save();
        if (AuthService is not null)
        {
            TaskObserver.Observe(SignOutWhenSentAsync(AuthService), Log, "Sign-out");
        }

        App.AppInfo.UserId = null;
    }

    /// <summary>The saves still queued for this user go out first: after the sign-out nobody could send them.</summary>
    private static async Task SignOutWhenSentAsync(IAuthService auth)
    {
        if (App.State.Services?.CloudDatabase is { } database)
        {
            await database.FlushAsync();
        }

        await auth.SignOutAsync();
    }

    /// <summary>The e-mail address of the signed-in user; empty without a service.</summary>
    public string GetEmail() => AuthService is null ? string.Empty : AuthService.CurrentUser?.Email ?? string.Empty;

    /// <summary>Signs in to the service with a provider's credential; <paramref name="onComplete"/> runs only on success.</summary>
    protected async Task SignInWithCredential(AuthCredential credential, Action? onComplete)
    {
        AuthUser user;
        try
        {
            user = await AuthService!.SignInWithCredentialAsync(credential);
        }
        catch (OperationCanceledException)
        {
            Log.Error(CredentialCancelledLog);
            return;
        }
        catch (Exception exception)
        {
            Log.Error(CredentialFailedLog + exception.Message, exception);
            return;
        }

        SignedIn(user);
        onComplete?.Invoke();
    }

    /// <summary>What follows every successful sign-in of this account kind.</summary>
    protected void SignedIn(AuthUser user)
    {
        Log.Info(SignedInLog + user.DisplayName + " (" + user.UserId + ")");
        SaveCurrentAuthType();
        InitDatabaseReferenceIfPossible(user.UserId);
    }

    /// <summary>Remembers this account kind as the one that signed in last.</summary>
    protected void SaveCurrentAuthType()
    {
        PreferenceStore preferences = App.Engine.Preferences;
        preferences.SetString(CurrentAuthTypePrefsKey, GetType().Name);
        preferences.Save();
    }

    private void InitDatabaseReferenceIfPossible(string? userId)
    {
        if (userId is not null && this is ISnapshotHolder holder && App.State.Services?.CloudDatabase is { } database)
        {
            holder.DatabaseReference = database.GetReference(CloudPaths.SavesRoot + userId);
        }
    }
}
