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
            game.Until(() => game.State.AppInfo.UserId is not null, "the anonymous sign-in");
            userId = game.State.AppInfo.UserId!;

            Assert.True(game.State.IsFirstRun);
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
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(session));
        }

        using (var again = new OnlineGame(_server.Url, _dataFolder))
        {
            again.UntilLoaded();
            Assert.False(again.State.IsFirstRun);
            Assert.Equal(userId, again.State.AppInfo.UserId);
            Assert.False(again.Host.LogCapture.Entries.Any(e => e.Message.StartsWith(BaseAuth.SignedInLog, StringComparison.Ordinal)), "a kept sign-in needs no new one");
        }
    }

    private async Task<JsonNode> GetAsync(string path, IAuthService auth)
    {
        string token = (await auth.GetIdTokenAsync())!;
        using HttpClient http = _server.CreateClient();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return JsonNode.Parse(await http.GetStringAsync(path))!;
    }
}
