/*
 * Times three leaderboard queries against a store filled once per parameter value. SetUpAsync
 * starts the server and seeds it in-process through the server's own services, then signs in a
 * caller over HTTP and uploads that player's runs. The order matters: the server must be up before
 * seeding, and the caller needs a token before it can post or ask. The benchmarks then only send
 * GET requests through the shared _caller and read the whole answer as a string.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using OrbitBastion.Server.Game;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Benchmarks;

/// <summary>
/// "v2/top" over one million stored runs: 20,000 players with 50 runs each, played over the last 60 days,
/// asked for by a player in the middle of the board, over HTTP on loopback.
/// </summary>
[MemoryDiagnoser]
public class RankingBenchmarks
{
    private const int Players = 20_000;
    private const int RunsEach = 50;

    private LoopbackServer _server = null!;
    private HttpClient _caller = null!;

    [ParamsSource(nameof(StoreNames))]
    public string Store { get; set; } = Stores.Sqlite;

    public static IEnumerable<string> StoreNames() => Stores.Available();

    [GlobalSetup]
    public async Task SetUpAsync()
    {
        _server = await LoopbackServer.StartAsync(Store == Stores.Postgres);
        await SeedAsync();
        _caller = _server.CreateClient();
        (_, string token) = await LoopbackServer.SignInAsync(_caller);
        LoopbackServer.Authorised(_caller, token);
        DateTimeOffset now = DateTimeOffset.UtcNow;
        // The caller gets one run in each mode, so it has a result of its own on both the
        // unlimited and the levels board. The times lie five minutes back, and the round-trip
        // format keeps their offset.
        var runs = new JsonArray(new JsonObject { ["kills"] = 10, ["wave"] = 2500, ["palladium"] = 10L, ["time"] = now.AddMinutes(-5).ToString("O", CultureInfo.InvariantCulture) });
        var levels = new JsonArray(new JsonObject { ["kills"] = 10, ["level"] = 16, ["palladium"] = 10L, ["time"] = now.AddMinutes(-5).ToString("O", CultureInfo.InvariantCulture) });
        (await _caller.PostAsync("/v1/events", JsonContent(new JsonObject { ["game_runs"] = runs, ["level_runs"] = levels, ["nonce"] = Guid.NewGuid().ToString("D") }))).EnsureSuccessStatusCode();
        JsonNode check = (await _caller.GetFromJsonAsync<JsonNode>("/v2/top?mode=unlimited&purchaser=true&period="))!;
        // Reading the caller's position also serves as a check: an answer without a You entry
        // throws here and ends the setup before anything is measured.
        Console.WriteLine($"// {Store}: {Players * RunsEach} runs; the caller stands at {check["You"]!["Position"]} of the all-time board");
    }

    [GlobalCleanup]
    public async Task CleanUpAsync()
    {
        _caller.Dispose();
        await _server.DisposeAsync();
    }

    [Benchmark(Description = "v2/top unlimited, all time")]
    public Task<string> AllTime() => _caller.GetStringAsync("/v2/top?mode=unlimited&purchaser=true&period=");

    [Benchmark(Description = "v2/top unlimited, this week")]
    public Task<string> Week() => _caller.GetStringAsync("/v2/top?mode=unlimited&purchaser=true&period=week");

    [Benchmark(Description = "v2/top levels")]
    public Task<string> Levels() => _caller.GetStringAsync("/v2/top?mode=levels&purchaser=true");

    /// <summary>Players with nicknames, then their runs through the server's own pack store, as uploads would leave them.</summary>
    private async Task SeedAsync()
    {
        // The fixed seed repeats the same modes, values and ages in every setup; the player ids
        // and the moment the ages count back from still differ.
        var random = new Random(1234);
        string[] ids = [.. Enumerable.Range(0, Players).Select(_ => Guid.NewGuid().ToString("D"))];
        await using (AsyncServiceScope scope = _server.App.Services.CreateAsyncScope())
        {
            GameDb db = scope.ServiceProvider.GetRequiredService<GameDb>();
            // 20,000 players in chunks of 2,000 make ten saves.
            foreach (UserAccount[] chunk in ids.Select((id, i) => new UserAccount
            {
                Id = id, Provider = "anonymous", NickName = $"Pilot {i}", NickNameKey = $"pilot {i}", CreatedAt = 0,
            }).Chunk(2000))
            {
                db.Users.AddRange(chunk);
                await db.SaveChangesAsync();
                // Without this the context would go on tracking all the players saved so far, and
                // each further save would have more to examine.
                db.ChangeTracker.Clear();
            }
        }

        DateTimeOffset now = DateTimeOffset.UtcNow;
        // ToList builds all the packs here, one after another, before the parallel part begins.
        // Random is not safe to share between threads, and drawing in a fixed order keeps the
        // seeded values repeatable.
        var packs = ids.Select(id => (id, Pack(random, now))).ToList();
        await Parallel.ForEachAsync(packs, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (item, _) =>
        {
            // Each pack gets its own scope, and with it its own scoped services, because a
            // database context can't serve several operations at once.
            await using AsyncServiceScope scope = _server.App.Services.CreateAsyncScope();
            await scope.ServiceProvider.GetRequiredService<EventStore>().StoreAsync(item.id, item.Item2, CancellationToken.None);
        });

        if (Store == Stores.Postgres)
        {
            // What autovacuum does to a settled database soon after a bulk load: statistics and the visibility
            // map that index-only scans rely on.
            await using AsyncServiceScope scope = _server.App.Services.CreateAsyncScope();
            await scope.ServiceProvider.GetRequiredService<GameDb>().Database.ExecuteSqlRawAsync("VACUUM (ANALYZE) player_bests");
        }
    }

    /// <summary>
    /// Builds one player's runs. Every fifth is a level run, so 50 runs split into 10 for levels
    /// and 40 for unlimited. The upper bounds of Next are exclusive: levels go from 1 to 32, waves
    /// from 1 to 4,999, and ages from one minute to one minute short of 60 days.
    /// </summary>
    private static EventPackBody Pack(Random random, DateTimeOffset now)
    {
        var runs = new List<ReportedRun>(RunsEach);
        for (int i = 0; i < RunsEach; i++)
        {
            GameMode mode = i % 5 == 0 ? GameMode.Levels : GameMode.Unlimited;
            int value = mode == GameMode.Levels ? random.Next(1, 33) : random.Next(1, 5000);
            runs.Add(new ReportedRun(mode, value, random.Next(0, 2000), random.Next(0, 100_000), now.AddMinutes(-random.Next(1, 60 * 24 * 60))));
        }

        string nonce = Guid.NewGuid().ToString("D");
        return new EventPackBody(nonce, nonce, runs);
    }

    private static StringContent JsonContent(JsonNode body) => new(body.ToJsonString(), Encoding.UTF8, "application/json");
}
