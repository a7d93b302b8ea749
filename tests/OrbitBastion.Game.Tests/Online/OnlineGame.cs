using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Platform;
using Microsoft.Data.Sqlite;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Online;

/// <summary>
/// The whole game, headless, pointed at a game server with "--server" and a data folder that outlives
/// it, so that a second launch on the same folder is the player's next start. Waits follow the wall
/// clock, because the server answers in real time.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    public OnlineGame(string server, string dataFolder, bool online = true, bool returningInstallation = true)
    {
        GameStatics.Reset();
        Host = new HeadlessHost(dataFolder: dataFolder);
        Host.Platform.InternetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        State = Host.LaunchGame(new LaunchOptions { Server = server }, returningInstallation);
    }

    public HeadlessHost Host { get; }

    public AppState State { get; }

    public bool Online
    {
        set => Host.Platform.InternetReachability = value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, for at most <paramref name="seconds"/> of wall time:
    /// room for a server's first pages and password checks on a loaded machine, as the host's own waits allow.
    /// </summary>
    public void Until(Func<bool> condition, string what, double seconds = 60)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException($"Not reached within {seconds} s: {what}. Log:\n{string.Join('\n', Host.LogCapture.Entries.TakeLast(40).Select(e => e.Level + " " + e.Message))}");
            }

            Host.Frames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of wall time.</summary>
    public void For(double seconds)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Host.Frames(1);
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// The result of work done off the game's thread (a request of the test's own), with the frames
    /// running meanwhile: an <c>await</c> here would wait for a frame that never comes.
    /// </summary>
    public T Wait<T>(Func<Task<T>> work, string what)
    {
        Task<T> task = Task.Run(work);
        Until(() => task.IsCompleted, what);
        return task.GetAwaiter().GetResult();
    }

    public bool Logged(string text, LogLevel? level = null) => Host.LogCapture.Contains(text, level);

    public void UntilLoaded() => Until(() => State.IsLoaded, "the progress to load");

    public void UntilMenuShown() => Until(() => Host.TryFindDisplayed<Button>("start-button") is not null, "the menu");

    /// <summary>
    /// Presses the settings' account button and plays the browser part with <paramref name="browse"/>
    /// on the address the game opened, until the sign-in is over and the loading screen gone.
    /// </summary>
    public void SignInFromSettings(Func<string, Task> browse)
    {
        int opened = Host.Platform.OpenedUrls.Count;
        Host.PressButton("menu-button");
        Host.PressButton("menu__account-switch");
        Until(() => Host.Platform.OpenedUrls.Count > opened, "the sign-in page in the browser");
        string authorize = Host.Platform.OpenedUrls[^1];
        Wait(async () =>
        {
            await browse(authorize);
            return true;
        }, "the browser's sign-in");
        Until(() => !App.IsLoading, "the end of the sign-in");
        // A kept choice reloads the menu scene; the old menu must not be mistaken for the new one.
        Host.Frames(5);
    }

    /// <summary>Taps the shown button whose text (or label inside) reads <paramref name="text"/>.</summary>
    public void PressButtonReading(string text)
    {
        foreach (UIDocument document in Host.Engine.UI.Documents.Reverse())
        {
            foreach (Button button in document.RootVisualElement.Query<Button>())
            {
                bool reads = button.Text == text || button.Query<Label>().Any(label => label.Text == text);
                if (reads && PlayerDriver.IsDisplayed(button))
                {
                    Host.Tap(button);
                    return;
                }
            }
        }

        throw new InvalidOperationException($"No button reading '{text}' on screen.");
    }

    /// <summary>How many rows a table of the game's local database holds.</summary>
    public long Rows(string table)
    {
        using var connection = new SqliteConnection($"Data Source={LocalStorage.DBPathIn(Host.DataFolder)}");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM " + table;
        return (long)command.ExecuteScalar()!;
    }

    public void Dispose()
    {
        State.Services?.Dispose();
        Host.Dispose();
        GameStatics.Reset();
    }
}
