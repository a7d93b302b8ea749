/*
 * Drives sign-in, the save choice and sign-out through a running game and a server started afresh
 * for each test case. A test builds local progress with StartWithProgress, signs in by letting a
 * ProviderBrowser follow the sign-in address, then waits until the cloud database has no pending
 * writes. Only after that wait do the checks compare the game's state, its local table rows and
 * the cloud node, which ReadNode fetches straight over HTTP. Opening a second game on the same
 * folder acts as a restart, while a new folder acts as another device.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.I18N;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.UI.Saves;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Online;

/// <summary>Sign-in from the settings, the save choice and sign-out, against the real server and its sign-in pages.</summary>
public sealed class SignInFlowTests : IAsyncLifetime
{
    private const string Email = "nova@example.com";
    private const string Password = "correct horse battery";

    /// <summary>
    /// Each folder handed out by NewFolder is listed here, so DisposeAsync can delete it even when
    /// the test fails halfway.
    /// </summary>
    private readonly List<string> _folders = [];
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The server stops before the folders go. The games are already closed by then, because
        // each test disposes its own before xUnit calls this.
        await _server.DisposeAsync();
        foreach (string folder in _folders)
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Signing_in_with_an_empty_cloud_tree_uploads_the_local_progress_without_asking_and_keeps_the_queued_events()
    {
        using OnlineGame game = StartWithProgress(NewFolder(), palladium: 321);
        // This queued event tells the two kinds of local data apart: after the sign-in the
        // player_save row must be gone, but the events row must remain.
        new Event("game_run", "{}").Save();

        game.SignInFromSettings(url => new ProviderBrowser().RegisterAsync(url, "Nova Pilot", Email, Password));
        // Signing in does not wait for the upload, so the cloud node is only worth reading once
        // the write queue is empty.
        game.Until(() => game.State.Services!.CloudDatabase!.PendingWrites == 0, "the upload to the cloud");

        Assert.Equal("GoogleAuth", game.Host.Engine.Preferences.GetString(BaseAuth.CurrentAuthTypePrefsKey));
        Assert.IsType<RemoteSave>(game.State.Player!.SaveSystem.Saver);
        Assert.False(game.Host.IsShown(SaveModal.LocalButtonName));
        Assert.False(SaveSystem.IsWaitingSaveChoseActionNow);
        Assert.Equal(321, game.State.Player.GetCurrencyCount(Currency.Palladium));
        Assert.Equal(0, game.Rows("player_save"));
        Assert.Equal(1, game.Rows("events"));

        // The node is read from the server with the user's own token, so the check doesn't rest on
        // what the game believes it has sent.
        JsonNode node = ReadNode(game);
        Assert.Equal(321, (long)node["Player"]!["Bank"]!["Palladium"]!);
        Assert.Equal(game.State.AppInfo.UserId, game.State.AuthService!.CurrentUser!.UserId);
        Assert.Equal(Email, ProgressDataManager.GetMail());
    }

    /// <summary>
    /// The cloud holds 500 palladium and the device 77, so the balance shows which side won.
    /// Choosing the local card must leave 77 in both places and keep the queued event; choosing the
    /// remote card must leave 500 in both and drop the event.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Signing_in_with_progress_in_the_cloud_asks_again_after_a_restart_and_keeps_the_chosen_card(bool chooseLocal)
    {
        // An earlier device left 500 palladium in the account's cloud tree.
        using (OnlineGame first = StartWithProgress(NewFolder(), palladium: 500))
        {
            first.SignInFromSettings(url => new ProviderBrowser().RegisterAsync(url, "Nova Pilot", Email, Password));
            first.Until(() => first.State.Services!.CloudDatabase!.PendingWrites == 0, "the first upload");
        }

        // A fresh folder has no kept session or progress, so this game acts as a second device
        // joining the same account.
        string folder = NewFolder();
        using (OnlineGame second = StartWithProgress(folder, palladium: 77))
        {
            new Event("game_run", "{}").Save();
            second.SignInFromSettings(url => new ProviderBrowser().SignInAsync(url, Email, Password));
            // The block ends with the choice still unanswered. The next game, on the same folder,
            // has to raise it again from what was stored on disk.
            second.Until(() => second.Host.IsShown(SaveModal.RemoteButtonName), "the save choice");
            Assert.True(SaveSystem.IsWaitingSaveChoseActionNow);
        }

        using OnlineGame game = new(_server.Url, folder);
        game.Until(() => game.Host.IsShown(SaveModal.LocalButtonName) && game.Host.IsShown(SaveModal.RemoteButtonName), "the save choice again after the restart");

        // The warning's cancel leaves the choice open and changes nothing.
        game.Host.PressButton(SaveModal.RemoteButtonName);
        game.Until(() => game.Host.IsShown(AttentionModal.CancelButtonName), "the warning");
        game.Host.PressButton(AttentionModal.CancelButtonName);
        // Gives the cancel time to take effect before checking that the warning is gone; an
        // immediate check could still see the old dialog.
        game.For(0.2);
        Assert.False(game.Host.IsShown(AttentionModal.ApplyButtonName));
        Assert.True(game.Host.IsShown(SaveModal.LocalButtonName));
        // One local row and 500 in the cloud mean that neither side has been overwritten while the
        // choice is open.
        Assert.Equal(1, game.Rows("player_save"));
        Assert.Equal(500, (long)ReadNode(game)["Player"]!["Bank"]!["Palladium"]!);

        game.Host.PressButton(chooseLocal ? SaveModal.LocalButtonName : SaveModal.RemoteButtonName);
        game.Until(() => game.Host.IsShown(AttentionModal.ApplyButtonName), "the warning");
        game.Host.PressButton(AttentionModal.ApplyButtonName);
        // Both conditions are needed: an empty write queue doesn't show that the game has finished
        // loading the chosen progress.
        game.Until(() => game.State.Services!.CloudDatabase!.PendingWrites == 0 && !App.IsLoading, "the chosen progress in the cloud");
        game.UntilMenuShown();

        long kept = chooseLocal ? 77 : 500;
        Assert.Equal(kept, game.State.Player!.GetCurrencyCount(Currency.Palladium));
        Assert.Equal(kept, (long)ReadNode(game)["Player"]!["Bank"]!["Palladium"]!);
        Assert.False(SaveSystem.IsWaitingSaveChoseActionNow);
        Assert.Equal(0, game.Rows("player_save"));
        Assert.Equal(chooseLocal ? 1 : 0, game.Rows("events"));
    }

    [Fact]
    public void Signing_out_shows_the_address_then_returns_to_the_device_s_progress_and_revokes_the_session()
    {
        using OnlineGame game = StartWithProgress(NewFolder(), palladium: 40);
        game.SignInFromSettings(url => new ProviderBrowser().RegisterAsync(url, "Nova Pilot", Email, Password));
        game.Until(() => game.State.Services!.CloudDatabase!.PendingWrites == 0, "the upload to the cloud");
        game.UntilMenuShown();
        // The session file has to be read now, because sign-out deletes it. Its user ID, ID token
        // and refresh token are all needed for checks made after the game has forgotten them.
        JsonNode kept = JsonNode.Parse(File.ReadAllText(Path.Combine(game.Host.DataFolder, AuthSessionStore.FileName)))!;
        string refreshToken = (string)kept["refresh_token"]!;
        // Earned just before signing out: the sign-out's own save must still reach the cloud.
        game.State.Player!.EarnPrice(new Price(Currency.Palladium, 5));

        game.Host.PressButton("menu-button");
        game.Host.PressButton("menu__account-switch");
        game.Until(() => game.Host.TryFindDisplayed<Engine.UI.Label>(className: "confirm-dialog-description-label") is not null, "the account dialog");
        Assert.StartsWith(Email, game.Host.TryFindDisplayed<Engine.UI.Label>(className: "confirm-dialog-description-label")!.Text, StringComparison.Ordinal);
        game.PressButtonReading(Locale.__("account_exit_exit_button"));
        game.UntilMenuShown();
        // The menu can be back before the sign-out is complete, so the user's disappearance is
        // waited for separately.
        game.Until(() => game.State.AuthService!.CurrentUser is null, "the sign-out once the last save is sent");

        Assert.False(BaseAuth.UserWasAuthorized);
        Assert.Null(game.State.AppInfo.UserId);
        // With no current user left to ask for a token, the node is read with the ID and token
        // kept from the session file. The balance is the 40 uploaded at sign-in plus the 5 earned
        // just before leaving.
        Assert.Equal(45, (long)ReadNode(game, (string)kept["user_id"]!, (string)kept["id_token"]!)["Player"]!["Bank"]!["Palladium"]!);
        Assert.IsType<LocalSave>(game.State.Player!.SaveSystem.Saver);
        Assert.False(File.Exists(Path.Combine(game.Host.DataFolder, AuthSessionStore.FileName)));
        // The device's rows went to the cloud at sign-in, so the device starts afresh.
        Assert.Equal(0, game.State.Player.GetCurrencyCount(Currency.Palladium));

        // The game forgets the session at once and tells the server on the way; its word is waited for.
        game.Until(() => !IsHonoured(refreshToken), "the server's end of the session");
        using HttpClient http = _server.CreateClient();
        // Offers the old refresh token once more over HTTP, so the revocation is checked at the
        // endpoint as well as in the server's table.
        int status = game.Wait(async () => (int)(await http.PostAsync("auth/v1/refresh", new StringContent($$"""{"refresh_token":"{{refreshToken}}"}""", System.Text.Encoding.UTF8, "application/json"))).StatusCode, "the refresh after sign-out");
        Assert.Equal(401, status);
    }

    [Fact]
    public async Task A_kept_sign_in_the_server_no_longer_accepts_returns_the_next_start_to_the_device_s_progress()
    {
        string folder = NewFolder();
        string session = Path.Combine(folder, AuthSessionStore.FileName);
        using (OnlineGame first = StartWithProgress(folder, palladium: 60))
        {
            first.SignInFromSettings(url => new ProviderBrowser().RegisterAsync(url, "Nova Pilot", Email, Password));
            first.Until(() => first.State.Services!.CloudDatabase!.PendingWrites == 0, "the upload to the cloud");
        }

        // Between the runs the session is revoked, and its ID token has expired by the next start.
        JsonObject kept = JsonNode.Parse(File.ReadAllText(session))!.AsObject();
        var revoke = new JsonObject { ["refresh_token"] = (string)kept["refresh_token"]! };
        using (HttpClient http = _server.CreateClient())
        {
            using var body = new StringContent(revoke.ToJsonString(), System.Text.Encoding.UTF8, "application/json");
            Assert.True((await http.PostAsync("auth/v1/sign-out", body)).IsSuccessStatusCode);
        }

        // Moves the expiry an hour into the past, so the next start finds a stale ID token
        // together with a refresh token the server has already ended.
        kept["expires_at"] = DateTimeOffset.UtcNow.AddHours(-1).ToString("O");
        File.WriteAllText(session, kept.ToJsonString());

        using OnlineGame game = new(_server.Url, folder);
        game.UntilMenuShown();

        Assert.True(game.Logged(ProgressDataManager.KeptSignInEndedLog));
        Assert.False(BaseAuth.UserWasAuthorized);
        Assert.Null(game.State.AuthService!.CurrentUser);
        Assert.Null(game.State.AppInfo.UserId);
        Assert.IsType<LocalSave>(game.State.Player!.SaveSystem.Saver);
        Assert.False(File.Exists(session));
    }

    /// <summary>
    /// Returns a running game with the given palladium saved locally under an anonymous user. The
    /// caller owns the game and must dispose it before opening another on the same folder.
    /// </summary>
    private OnlineGame StartWithProgress(string folder, long palladium)
    {
        var game = new OnlineGame(_server.Url, folder);
        game.UntilMenuShown();
        // The menu can appear before the anonymous sign-in is done, so the user ID is waited for
        // before any progress is changed.
        game.Until(() => game.State.AppInfo.UserId is not null, "the anonymous sign-in");
        // The tutorial's reward is behind this player, so the balances stay what the test gives.
        game.State.Player!.SetTutorialRewardReceived(true);
        game.State.Player.EarnPrice(new Price(Currency.Palladium, palladium));
        game.State.Player.SaveGame();
        return game;
    }

    private string NewFolder()
    {
        string folder = Directory.CreateTempSubdirectory("orbit-online-").FullName;
        _folders.Add(folder);
        return folder;
    }

    /// <summary>
    /// Reads the cloud node of the user signed in now. It needs a current user, so after a sign-out
    /// the overload taking an ID and a token must be used.
    /// </summary>
    private JsonNode ReadNode(OnlineGame game)
    {
        IAuthService auth = game.State.AuthService!;
        string token = game.Wait(async () => (await auth.GetIdTokenAsync())!, "the ID token");
        return ReadNode(game, auth.CurrentUser!.UserId, token);
    }

    /// <summary>Whether the server still takes <paramref name="refreshToken"/>, as its own table says.</summary>
    private bool IsHonoured(string refreshToken)
    {
        string path = Path.Combine(_server.DataDirectory, "orbit-bastion-server.db");
        // Read-only mode keeps the test from changing the live server's database. Without pooling,
        // disposing the connection really closes the file, which would otherwise stay open and
        // could block its deletion.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using Microsoft.Data.Sqlite.SqliteCommand command = connection.CreateCommand();
        // The table holds hashes, not tokens, so the token is hashed with the server's own
        // function before the lookup. A row whose ended_at is set no longer counts, and neither
        // does an unknown token.
        command.CommandText = "SELECT COUNT(*) FROM refresh_tokens WHERE token_hash = $hash AND ended_at IS NULL";
        command.Parameters.AddWithValue("$hash", Server.Auth.GameTokens.HashRefreshToken(refreshToken));
        return (long)command.ExecuteScalar()! > 0;
    }

    /// <summary>
    /// Fetches the node with an explicit bearer token, independent of the game's sign-in state.
    /// GetStringAsync throws on an error status, so a refused read fails the test instead of
    /// passing for an empty node.
    /// </summary>
    private JsonNode ReadNode(OnlineGame game, string userId, string idToken) =>
        game.Wait(async () =>
        {
            using HttpClient http = _server.CreateClient();
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
            return JsonNode.Parse(await http.GetStringAsync("db/v1/Saves/" + userId))!;
        }, "the cloud node");
}
