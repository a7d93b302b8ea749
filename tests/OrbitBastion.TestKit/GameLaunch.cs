using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;

namespace OrbitBastion.TestKit;

/// <summary>The game started on the engine's headless host, as the desktop starts it.</summary>
public static class GameLaunch
{
    /// <summary>A loopback address nothing listens on: a game launched here meets no server unless a test gives it one.</summary>
    public const string NoServer = "http://127.0.0.1:9";

    /// <summary>With no server there, signing in fails the way it does offline, and says so at error level.</summary>
    public static void ExpectOffline(HeadlessHost host) => host.ExpectError(AnonymouslyAuth.FailedLog);

    /// <summary>Starts the game as the desktop does: boot scene, start-up sequence, then the menu on the next frame and the progress loading on the one after.</summary>
    /// <remarks>A returning installation by default: the first-run tutorial and the one-time notices are behind it.</remarks>
    public static AppState LaunchGame(this HeadlessHost host, LaunchOptions? options = null, bool returningInstallation = true)
    {
        if (returningInstallation)
        {
            host.Engine.Preferences.SetInt("TutorialShown", 1);
            host.Engine.Preferences.SetInt("UnlimitedModUnlockedModalShown", 1);
        }

        options ??= LaunchOptions.Default;
        if (options.Server is null)
        {
            options = options with { Server = NoServer };
            ExpectOffline(host);
        }

        AppState state = GameLauncher.Launch(host.Engine, options);
        host.Frames(2);
        return state;
    }
}
