using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.UI.Settings;

/// <summary>The provider sign-in from the settings, behind the loading screen.</summary>
public sealed class GoogleAction : IAction
{
    public void Execute(Action onEndAction) => SignIn(onEndAction);

    /// <summary>Shared with the Apple entry: both start the interactive sign-in of this platform's provider.</summary>
    internal static void SignIn(Action onEndAction)
    {
        App.IsLoading = true;
        TaskObserver.Observe(SignInAsync(onEndAction), App.Engine.Log, "Sign-in from the settings");
    }

    private static async Task SignInAsync(Action onEndAction)
    {
        try
        {
            await ProgressDataManager.Auth(false);
        }
        finally
        {
            App.IsLoading = false;
        }

        onEndAction();
    }
}
