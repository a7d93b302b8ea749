using OrbitBastion.Game.Core;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Accounts;

/// <summary>
/// The provider account whose progress lives in the cloud tree. Interactive sign-in goes through the
/// provider's page in the system browser; silent sign-in only renews the session kept from an earlier run.
/// </summary>
public sealed class GoogleAuth(IAuthService? auth) : BaseAuth(auth), ISnapshotHolder
{
    public const string TaskCanceledLog = "Task canceled";
    public const string TaskFaultedLog = "Task faulted ";
    public const string AuthorizationIsFalseLog = "Authorization is false, ";

    /// <summary>The game's client id at the sign-in issuer (a deployment setting).</summary>
    public static string ClientId => App.State.Services?.Settings.SignInClientId ?? string.Empty;

    public ICloudDatabaseReference? DatabaseReference { get; set; }

    public override async Task Auth(bool isSilentAuth)
    {
        AuthCredential? credential = null;
        if (isSilentAuth)
        {
            if (await RenewKeptSession())
            {
                return;
            }

            Log.Warning(TaskCanceledLog);
        }
        else
        {
            ProviderSignInResult result = await SignInWithProvider();
            if (result.IsCanceled)
            {
                Log.Warning(TaskCanceledLog);
            }
            else if (result.Error is not null)
            {
                Log.Warning(TaskFaultedLog + result.Error);
            }
            else
            {
                credential = AuthCredential.Google(result.IdToken!, result.Nonce);
            }
        }

        if (credential is null)
        {
            Log.Warning(AuthorizationIsFalseLog + "credential" + " is null");
            return;
        }

        if (AuthService is null)
        {
            Log.Warning(AuthorizationIsFalseLog + nameof(AuthService) + " is null");
            return;
        }

        await SignInWithCredential(credential, null);
    }

    /// <summary>Silent sign-in: a provider session kept from an earlier run, renewed without any window.</summary>
    private async Task<bool> RenewKeptSession()
    {
        if (AuthService?.CurrentUser is not { Provider: AuthCredential.GoogleProvider })
        {
            return false;
        }

        if (!await AuthService.RefreshSessionAsync() || AuthService.CurrentUser is not { } user)
        {
            return false;
        }

        SignedIn(user);
        return true;
    }

    private static async Task<ProviderSignInResult> SignInWithProvider()
    {
        IProviderSignIn? provider = App.State.Services?.CreateProviderSignIn();
        if (provider is null)
        {
            return ProviderSignInResult.Failed("no sign-in issuer is configured");
        }

        try
        {
            return await provider.SignInAsync();
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            return ProviderSignInResult.Failed(exception.Message);
        }
        catch (OperationCanceledException)
        {
            return ProviderSignInResult.Canceled;
        }
    }
}
