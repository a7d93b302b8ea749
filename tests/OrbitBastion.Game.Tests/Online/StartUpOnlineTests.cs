/*
 * Checks what a start does about signing in, once against a real server and once with an address
 * the game must refuse. The first test runs two games in turn on one data folder, so the session
 * file written by the first is what the second finds. The server is started before each test and
 * stopped before the folder is deleted.
 */
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Game.Tests.Online;

public sealed class StartUpOnlineTests : IAsyncLifetime
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("orbit-online-").FullName;
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Fact]
    public void A_first_start_online_signs_in_anonymously_keeps_the_progress_local_and_the_next_start_keeps_that_sign_in()
    {
        string userId;
        using (var game = new OnlineGame(_server.Url, _dataFolder))
        {
            game.UntilLoaded();
            // Loading can finish before the sign-in does, so the user ID is waited for separately.
            game.Until(() => game.State.AppInfo.UserId is not null, "the anonymous sign-in");
            userId = game.State.AppInfo.UserId!;

            Assert.True(game.State.IsFirstRun);
            // An anonymous sign-in is recorded as the current type, yet it doesn't count as
            // authorized, and so the progress stays in LocalSave.
            Assert.Equal(BaseAuth.AnonymouslyAuthName, game.Host.Engine.Preferences.GetString(BaseAuth.CurrentAuthTypePrefsKey));
            Assert.False(BaseAuth.UserWasAuthorized);
            Assert.IsType<LocalSave>(game.State.Player!.SaveSystem.Saver);
            Assert.IsType<AnonymouslyAuth>(ProgressDataManager.CurrentAuth);
            Assert.True(game.Logged("Signed in " + userId, LogLevel.Information));

            // The server knows this player by the token the game holds.
            JsonNode user = game.Wait(() => GetAsync("auth/v1/user", game.State.AuthService!), "the user from the server");
            Assert.Equal(userId, (string?)user["user_id"]);
            Assert.Equal("anonymous", (string?)user["provider"]);
        }

        string session = Path.Combine(_dataFolder, AuthSessionStore.FileName);
        // File.GetUnixFileMode isn't supported on Windows. Elsewhere the session file must be
        // readable and writable by its owner alone, since it holds the tokens.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(session));
        }

        using (var again = new OnlineGame(_server.Url, _dataFolder))
        {
            again.UntilLoaded();
            Assert.False(again.State.IsFirstRun);
            Assert.Equal(userId, again.State.AppInfo.UserId);
            // An equal user ID alone wouldn't show that the session was reused, so the log must
            // also hold no new sign-in message.
            Assert.False(again.Host.LogCapture.Entries.Any(e => e.Message.StartsWith(BaseAuth.SignedInLog, StringComparison.Ordinal)), "a kept sign-in needs no new one");
        }
    }

    [Fact]
    public void A_plain_http_server_off_this_machine_is_refused_with_one_warning_and_the_game_plays_on_the_device()
    {
        // The address comes from a range reserved for documentation, so no real host should answer
        // there.
        const string Elsewhere = "http://192.0.2.1:5080";
        using var game = new OnlineGame(Elsewhere, _dataFolder, online: false);
        // Both errors are part of the expected outcome, so they are announced before the game runs
        // on to the menu.
        game.Host.ExpectError("Could not resolve all cloud dependencies");
        game.Host.ExpectError("Authentication service is missing");
        game.UntilMenuShown();

        Assert.Null(game.State.AuthService);
        Assert.IsType<LocalSave>(game.State.Player!.SaveSystem.Saver);
        // Assert.Single fails on none as well as on several, which pins the warning to exactly
        // one, ending with the refused address.
        Assert.Single(game.Host.LogCapture.Lines, e => e.Level == LogLevel.Warning && e.Message.StartsWith(Game.Net.ServerAddresses.PlainHttpRefusedWarning, StringComparison.Ordinal) && e.Message.EndsWith(Elsewhere, StringComparison.Ordinal));
        Assert.Contains(game.Host.LogCapture.Lines, e => e.Level == LogLevel.Error && e.Message == "Authentication service is missing: no sign-in");
    }

    /// <summary>
    /// Sends the token the game's own auth service supplies, so the answer describes the player the
    /// server sees behind it. An error status throws.
    /// </summary>
    private async Task<JsonNode> GetAsync(string path, IAuthService auth)
    {
        string token = (await auth.GetIdTokenAsync())!;
        using HttpClient http = _server.CreateClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return JsonNode.Parse(await http.GetStringAsync(path))!;
    }
}
