/*
 * Plays a player's successive launches against a real in-process server, to show what a game keeps
 * while offline and what it sends once the connection is back. State passes from one launch to the
 * next only through the shared profile folder and the server, so each game is disposed before the
 * next one opens the same folder. The first test goes offline by stopping the server as well as
 * reporting no network; the second leaves the server up and changes only the reported network.
 * Frames run only while a test calls the game's waiting helpers, so each expectation about
 * background work follows such a wait.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Tests.Online;

/// <summary>Starting without a connection and getting it back, against the real server (stopped and started again).</summary>
public sealed class OfflineFlowTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("orbit-online-").FullName;
    private GameServer _server = null!;

    /// <summary>
    /// xUnit awaits this after the constructor and before the test body, so the field is set by the
    /// time a test reads it.
    /// </summary>
    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The server removes its own data folder here; the profile folder is separate and is
        // deleted without a guard, so the games using it must be disposed by then.
        await _server.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void An_offline_start_with_a_kept_sign_in_reads_the_kept_node_and_its_saves_reach_the_server_in_order_once_it_answers()
    {
        using (var signUp = new OnlineGame(_server.Url, _folder))
        {
            signUp.UntilMenuShown();
            // The menu can be up while nobody is signed in yet, so the user id needs a wait of its
            // own.
            signUp.Until(() => signUp.State.AppInfo.UserId is not null, "the anonymous sign-in");
            signUp.State.Player!.SetTutorialRewardReceived(true);
            signUp.State.Player.EarnPrice(new Price(Currency.Palladium, 100));
            signUp.SignInFromSettings(url => new ProviderBrowser().RegisterAsync(url, "Nova Pilot", "nova@example.com", "correct horse battery"));
            // The queue must be empty before the server stops; otherwise a leftover write would
            // add to the two counted offline.
            signUp.Until(() => signUp.State.Services!.CloudDatabase!.PendingWrites == 0, "the upload");
        }

        Wait(_server.StopAsync);
        string userId;
        using (var offline = new OnlineGame(_server.Url, _folder, online: false))
        {
            offline.UntilLoaded();
            userId = offline.State.AuthService!.CurrentUser!.UserId;
            Assert.IsType<GoogleAuth>(ProgressDataManager.CurrentAuth);
            Assert.IsType<RemoteSave>(offline.State.Player!.SaveSystem.Saver);
            Assert.Equal(100, offline.State.Player.GetCurrencyCount(Currency.Palladium));
            // The user comes from the kept session, so no fresh sign-in may be logged.
            Assert.DoesNotContain(offline.Host.LogCapture.Lines, e => e.Message.StartsWith(BaseAuth.SignedInLog, StringComparison.Ordinal));

            // Two separate saves, of 110 and then 115, must stay as two queued writes, which lets
            // the order of their arrival be checked later.
            offline.State.Player.EarnPrice(new Price(Currency.Palladium, 10));
            offline.State.Player.SaveGame();
            offline.State.Player.EarnPrice(new Price(Currency.Palladium, 5));
            offline.State.Player.SaveGame();
            offline.For(0.3);
            Assert.Equal(2, offline.State.Services!.CloudDatabase!.PendingWrites);
        }

        // Still offline at the next start: the kept node with the queued saves on top, not the older copy.
        using (var again = new OnlineGame(_server.Url, _folder, online: false))
        {
            again.UntilLoaded();
            Assert.Equal(115, again.State.Player!.GetCurrencyCount(Currency.Palladium));
            Assert.Equal(2, again.State.Services!.CloudDatabase!.PendingWrites);

            // The server is up before the network is reported back, so the game does not see a
            // connection while the port is still closed.
            Wait(_server.StartAgainAsync);
            again.Online = true;
            again.Until(() => again.State.Services!.CloudDatabase!.PendingWrites == 0, "the queued saves to reach the server", seconds: 30);

            // Each save replaces the whole progress: the later one must have arrived last.
            JsonNode node = again.Wait(async () =>
            {
                using HttpClient http = _server.CreateClient();
                http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", await again.State.AuthService!.GetIdTokenAsync());
                return JsonNode.Parse(await http.GetStringAsync("db/v1/Saves/" + userId))!;
            }, "the cloud node");
            // A value of 110 would mean that the first queued save had been applied after the
            // second.
            Assert.Equal(115, (long)node["Player"]!["Bank"]!["Palladium"]!);
        }
    }

    [Fact]
    public void An_offline_start_without_a_kept_sign_in_signs_in_when_the_network_returns_without_reloading_the_profile()
    {
        using var game = new OnlineGame(_server.Url, _folder, online: false);
        game.UntilMenuShown();
        Player player = game.State.Player!;
        Assert.Null(game.State.AppInfo.UserId);
        Assert.True(game.Logged("Auth end"));

        game.Online = true;
        game.Until(() => game.State.AppInfo.UserId is not null, "the silent sign-in once the network is back");

        // The same object proves that the late sign-in did not load the progress again, and the
        // saver checked below stays local for the same session.
        Assert.Same(player, game.State.Player);
        Assert.Equal(BaseAuth.AnonymouslyAuthName, game.Host.Engine.Preferences.GetString(BaseAuth.CurrentAuthTypePrefsKey));
        Assert.IsType<LocalSave>(player.SaveSystem.Saver);
    }

    /// <summary>Off the game's thread, whose queue is not drained while the test waits.</summary>
    private static void Wait(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();
}
