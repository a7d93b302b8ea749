/*
 * Signs in a new anonymous user through the service and records the success with the base class; a
 * failure or cancellation is only logged, so the returned task still completes normally.
 */
namespace OrbitBastion.Game.Accounts;

/// <summary>The account of a player who chose none: progress stays on the device.</summary>
public sealed class AnonymouslyAuth(IAuthService? auth) : BaseAuth(auth)
{
    public const string CancelledLog = "Anonymous sign-in was cancelled";
    public const string FailedLog = "Anonymous sign-in failed: ";

    public override async Task Auth(bool isSilentAuth)
    {
        AuthUser user;
        try
        {
            user = await AuthService!.SignInAnonymouslyAsync();
        }
        catch (OperationCanceledException)
        {
            Log.Error(CancelledLog);
            return;
        }
        catch (Exception exception)
        {
            Log.Error(FailedLog + exception.Message, exception);
            return;
        }

        // Reached only on success, so a failed attempt leaves the remembered account kind as it
        // was.
        SignedIn(user);
    }
}
