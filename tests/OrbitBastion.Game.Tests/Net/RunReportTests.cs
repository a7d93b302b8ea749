/*
 * Follows run reports the whole way: battles in a running game queue rows in its local database,
 * and an upload moves them to a started game server. The server is up before the test begins, and
 * the data folder goes after it ends. The game is taken offline first so the rows can be read
 * through EventRows, then the test asks for the upload itself and compares the result with the
 * server's metrics.
 */
using System.Text.Json.Nodes;
using OrbitBastion.Game.Battle;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Tests.Online;
using OrbitBastion.TestKit;
using OrbitBastion.TestKit.Battle;

namespace OrbitBastion.Game.Tests.Net;

public sealed class RunReportTests : IAsyncLifetime
{
    private readonly string _dataFolder = Directory.CreateTempSubdirectory("orbit-runs-").FullName;
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Directory.Delete(_dataFolder, recursive: true);
    }

    [Fact]
    public void A_lost_battle_and_a_battle_left_for_the_menu_each_queue_a_run_and_the_game_uploads_them_to_the_server()
    {
        using var game = new OnlineGame(_server.Url, _dataFolder);
        game.UntilLoaded();
        game.UntilMenuShown();
        string database = game.State.LocalStorage!.Path;

        // Offline, the upload loop sleeps, so the runs wait in the table until the game is asked to send them.
        game.Online = false;
        // Clearing Online is noticed only after some frames; a battle ended before that could have
        // its row uploaded before it is read.
        game.Until(() => !NetworkChecker.NetworkIsReachable, "the game to notice it is offline");

        GameEpisode lost = StartBattle(game);
        // The damage exceeds the health left, so one hit loses the battle.
        lost.Defender.TakeDamage(lost.Defender.Health + lost.Defender.MaxHealth, null, false);
        game.Until(() => game.Host.IsShown("game-end-result"), "the result of the lost battle");
        var (type, data, _) = Assert.Single(EventRows.Read(database));
        Assert.Equal("level_run", type);
        JsonNode run = JsonNode.Parse(data)!;
        Assert.Equal(App.CurrentSelectedLevelNumber, (int)run["level"]!);
        Assert.Equal(lost.Statistics.EnemiesDestroyed, (int)run["kills"]!);
        Assert.Equal(lost.Statistics.PalladiumReceived, (long)run["palladium"]!);
        game.Host.PressButton("game-end-result__back-to-menu-button");
        game.UntilMenuShown();
        // Leaving the result screen must not queue the same run a second time.
        Assert.Single(EventRows.Read(database));

        GameEpisode left = StartBattle(game);
        game.Host.PressButton("menu-button");
        game.Host.PressButton("menu__exit-button");
        game.UntilMenuShown();
        Assert.Equal(2, EventRows.Read(database).Count);
        // Rows come ordered by id, so index 1 is the battle just left.
        Assert.Equal(left.Statistics.EnemiesDestroyed, (int)JsonNode.Parse(EventRows.Read(database)[1].Data)!["kills"]!);

        bool sent = false;
        App.TrySendEventPack(() => sent = true);
        game.Until(() => sent, "the upload");
        Assert.Empty(EventRows.Read(database));
        Assert.Equal(2, EventsStoredBy(game));
    }

    /// <summary>
    /// Needs the menu on screen, since it presses the start button. The returned episode gives the
    /// caller the statistics to compare with the queued row.
    /// </summary>
    private static GameEpisode StartBattle(OnlineGame game)
    {
        game.Host.PressButton("start-button");
        game.Until(() => App.IsGameScene, "the battle");
        game.Host.Frames(2);
        game.Host.PassAbilityScreens();
        game.Host.RealSeconds(3f);
        return game.State.GameEpisode ?? throw new InvalidOperationException("No battle is running.");
    }

    private int EventsStoredBy(OnlineGame game)
    {
        string metrics = game.Wait(async () =>
        {
            using HttpClient client = _server.CreateClient();
            return await client.GetStringAsync("metrics");
        }, "the server's metrics");
        // The trailing space keeps longer metric names with the same beginning out; Single throws
        // if the counter is missing.
        string line = metrics.Split('\n').Single(l => l.StartsWith("orbitbastion_events_stored_total ", StringComparison.Ordinal));
        return (int)double.Parse(line["orbitbastion_events_stored_total ".Length..], System.Globalization.CultureInfo.InvariantCulture);
    }
}
