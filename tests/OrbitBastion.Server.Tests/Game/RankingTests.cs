/*
 * Checks the rankings served by /v2/top: which runs count in a period, how ties are ordered, and
 * what the asking player sees of its own place. Players are set up through PlayerAsync with a
 * nickname and runs at given times, and the answers are then read with Values and AssertYou. A
 * manual clock holds the server at one moment, so the bounds of day, week and month stay put
 * whenever the tests run. The two subclasses run it all on Sqlite and on Postgres.
 */
using System.Net;
using System.Text.Json.Nodes;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Game;

public abstract class RankingTests(TestStore store) : IAsyncLifetime
{
    // A Wednesday: its week began on Monday 30 November, its month on 1 December.
    private static readonly DateTimeOffset Now = new(2026, 12, 2, 12, 0, 0, TimeSpan.Zero);

    private readonly ManualClock _clock = new(Now);
    private ServerInstance _server = null!;

    /// <summary>
    /// A top of three leaves the fourth player of the period test outside the list, which shows
    /// that "You" is still worked out for someone beyond it.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await ServerInstance.StartAsync(store, ["--Rankings:TopCount=3", "--Limits:RequestsPerWindow=100000"], _clock);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [StoreFact]
    public async Task EachPeriodRanksTheBestWavesPlayedWithinItInUtc()
    {
        using GameClient lastWeek = await PlayerAsync("LastWeek", ("2026-11-29T23:30:00Z", 50));
        using GameClient monday = await PlayerAsync("Monday", ("2026-11-30T00:10:00+00:00", 30), ("2026-11-28T10:00:00Z", 5));
        // 1 December 01:00 in Moscow is still 30 November in UTC: last month, this week.
        using GameClient offset = await PlayerAsync("Offset", ("2026-12-01T01:00:00+03:00", 25));
        using GameClient today = await PlayerAsync("Today", ("2026-12-02T09:00:00Z", 10), ("2026-12-01T09:00:00Z", 20));

        // The best of each player are 50, 30, 25 and 20, and the list ends after three.
        Assert.Equal("50,30,25", Values(await TopAsync(today, "unlimited", "")));
        // The week starts on Monday at 00:00 UTC, which drops the 50 played half an hour before
        // and lets the 20 move up.
        Assert.Equal("30,25,20", Values(await TopAsync(today, "unlimited", "week")));
        // Only Today played in December by UTC, and its better run of the two, 20, counts; for the
        // day below just the 10 is left.
        Assert.Equal("20", Values(await TopAsync(today, "unlimited", "month")));
        Assert.Equal("10", Values(await TopAsync(today, "unlimited", "day")));

        JsonObject allTime = await TopAsync(today, "unlimited", "");
        Assert.Equal(["LastWeek", "Monday", "Offset"], allTime["Top"]!.AsArray().Select(e => (string?)e!["NickName"]));
        AssertYou(allTime, 4, 20, "Today");
        // Monday has runs, but none in this month: position -1 and value 0 stand for "not ranked",
        // and the nickname is given all the same.
        AssertYou(await TopAsync(monday, "unlimited", "month"), -1, 0, "Monday");
    }

    [StoreFact]
    public async Task EqualValuesGoToWhoeverReachedThemFirst()
    {
        using GameClient later = await PlayerAsync("Later", ("2026-12-02T08:00:00Z", 40));
        using GameClient earlier = await PlayerAsync("Earlier", ("2026-12-02T07:00:00Z", 40));
        // Reaching 40 again later does not lose the earlier moment.
        using GameClient again = await PlayerAsync("Again", ("2026-12-02T06:00:00Z", 40), ("2026-12-02T09:00:00Z", 40));
        // The players uploaded in the order Later, Earlier, Again, yet they must rank the other
        // way round: the time a run was played decides, not its arrival. This further 40 at 10:00
        // must not replace the one Earlier reached at 07:00.
        await UploadAsync(earlier, ("2026-12-02T10:00:00Z", 40));

        JsonObject day = await TopAsync(later, "unlimited", "day");
        Assert.Equal(["Again", "Earlier", "Later"], day["Top"]!.AsArray().Select(e => (string?)e!["NickName"]));
        AssertYou(day, 3, 40, "Later");
    }

    [StoreFact]
    public async Task TheLevelModeRanksTheHighestLevelAndKeepsApartFromTheWaves()
    {
        using GameClient climber = _server.CreateGameClient();
        await climber.SignInAnonymouslyAsync();
        // The highest level is neither the first nor the last of the three, so taking the latest
        // run instead of the best would show.
        await GameClient.ReadOkAsync(await climber.PostAsync("/v1/events", Packs.Levels(Packs.NewNonce(),
            (3, Now.AddHours(-3)), (7, Now.AddHours(-2)), (5, Now.AddHours(-1)))));
        using GameClient waver = await PlayerAsync("Waver", ("2026-12-02T09:00:00Z", 90));

        JsonObject levels = await TopAsync(waver, "levels", null);
        Assert.Equal("7", Values(levels));
        // The climber never set a nickname; such a player is still listed, with null for a name.
        Assert.Null((string?)levels["Top"]![0]!["NickName"]);
        AssertYou(levels, -1, 0, "Waver");
        AssertYou(await TopAsync(climber, "levels", null), 1, 7, null);
        AssertYou(await TopAsync(climber, "unlimited", ""), -1, 0, null);
    }

    [StoreFact]
    public async Task ARunReportedFromTheFutureCountsAsPlayedWhenItArrived()
    {
        using GameClient player = await PlayerAsync("Ahead", ("2027-02-01T00:00:00Z", 15));

        // The run claims February 2027 while the clock stands at 2 December 2026. It shows up in
        // today's ranking because its time is taken to be that of its arrival.
        Assert.Equal("15", Values(await TopAsync(player, "unlimited", "day")));
    }

    /// <summary>
    /// A missing mode is refused like an unknown one. The period is different: the tests above send
    /// it empty for all time and leave it out for levels.
    /// </summary>
    [StoreTheory]
    [InlineData("mode=endless&purchaser=true")]
    [InlineData("purchaser=true")]
    [InlineData("mode=unlimited&purchaser=true&period=year")]
    public async Task AnUnknownModeOrPeriodIsRefused(string query)
    {
        using GameClient player = _server.CreateGameClient();
        await player.SignInAnonymouslyAsync();

        HttpResponseMessage answer = await player.GetAsync("/v2/top?" + query);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        await GameClient.ReadErrorAsync(answer);
    }

    /// <summary>
    /// The nickname goes into the URL unescaped, so pass only names that need no escaping. The
    /// caller disposes of the client.
    /// </summary>
    private async Task<GameClient> PlayerAsync(string nick, params (string Time, int Wave)[] runs)
    {
        GameClient player = _server.CreateGameClient();
        await player.SignInAnonymouslyAsync();
        await GameClient.ReadOkAsync(await player.PostAsync($"/v1/nick-name?nick={nick}", "null"));
        await UploadAsync(player, runs);
        return player;
    }

    /// <summary>
    /// Each call makes one pack with a new nonce, so a second upload by the same player is not
    /// taken for a repeat of the first.
    /// </summary>
    private static async Task UploadAsync(GameClient player, params (string Time, int Wave)[] runs) =>
        await GameClient.ReadOkAsync(await player.PostAsync("/v1/events",
            Packs.Unlimited(Packs.NewNonce(), [.. runs.Select(r => (r.Wave, DateTimeOffset.Parse(r.Time, System.Globalization.CultureInfo.InvariantCulture)))])));

    /// <summary>
    /// A null period leaves the parameter out, while an empty one is sent as "&amp;period=".
    /// </summary>
    private static async Task<JsonObject> TopAsync(GameClient player, string mode, string? period) =>
        await GameClient.ReadOkAsync(await player.GetAsync($"/v2/top?mode={mode}&purchaser=true" + (period is null ? "" : $"&period={period}")));

    /// <summary>
    /// Joins the listed values in their order, as in "50,30,25", so one comparison covers values,
    /// order and length.
    /// </summary>
    private static string Values(JsonObject rating) => string.Join(',', rating["Top"]!.AsArray().Select(e => (int)e!["Value"]!));

    private static void AssertYou(JsonObject rating, int position, int value, string? nick)
    {
        JsonNode you = rating["You"]!;
        Assert.Equal((position, value, nick), ((int)you["Position"]!, (int)you["Value"]!, (string?)you["NickName"]));
    }
}

public sealed class RankingTestsOnSqlite() : RankingTests(TestStore.Sqlite);

public sealed class RankingTestsOnPostgres() : RankingTests(TestStore.Postgres), IRunsOnPostgres;
