/*
 * Drives a loopback server with many signed-in players at once and prints throughput and latency
 * for event uploads. RunAsync reads the options, signs the players in, runs DriveAsync once as a
 * warm-up with its latencies thrown away, then again with the clock running. Within DriveAsync
 * each player sends its next pack only after the last was answered, so the number of clients is
 * also the limit on requests in flight.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace OrbitBastion.Server.Benchmarks;

/// <summary>
/// Event upload under load, bounded in time: N players on loopback each send packs of 100 events one after
/// another for a few seconds. Prints packs per second and the latency percentiles of the uploads.
/// </summary>
public static class UploadLoad
{
    public static async Task<int> RunAsync(string[] args)
    {
        int clients = Option(args, "--clients", 50);
        // Out-of-range values are pulled to the nearest limit, so "--seconds 90" runs for 60.
        int seconds = Math.Clamp(Option(args, "--seconds", 10), 1, 60);
        int events = Math.Clamp(Option(args, "--events", 100), 1, 100);
        bool postgres = args.Contains("--postgres");

        await using LoopbackServer server = await LoopbackServer.StartAsync(postgres);
        var players = new List<HttpClient>();
        for (int i = 0; i < clients; i++)
        {
            HttpClient http = server.CreateClient();
            (_, string token) = await LoopbackServer.SignInAsync(http);
            players.Add(LoopbackServer.Authorised(http, token));
        }

        // A short warm-up so that the measured seconds run compiled code.
        await DriveAsync(players, TimeSpan.FromSeconds(2), events, new List<double>());

        var latencies = new List<double>();
        var clock = Stopwatch.StartNew();
        int packs = await DriveAsync(players, TimeSpan.FromSeconds(seconds), events, latencies);
        // Players finish the upload they are in when time runs out, so the rates divide by the
        // time really taken, not the seconds asked for.
        double elapsed = clock.Elapsed.TotalSeconds;

        // Percentile and the maximum, taken from the last element, both need ascending order.
        latencies.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(postgres ? "PostgreSQL" : "SQLite")}: {clients} clients, {events} events a pack, {elapsed:0.0} s: {packs} packs, {packs / elapsed:0} packs/s, {packs * events / elapsed:0} events/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"latency ms: p50 {Percentile(latencies, 0.50):0.0}, p95 {Percentile(latencies, 0.95):0.0}, p99 {Percentile(latencies, 0.99):0.0}, max {latencies[^1]:0.0}"));
        foreach (HttpClient player in players)
        {
            player.Dispose();
        }

        return 0;
    }

    /// <summary>
    /// Runs all players until the deadline and returns the packs accepted. Their latencies are
    /// added to the given list, in no useful order.
    /// </summary>
    private static async Task<int> DriveAsync(List<HttpClient> players, TimeSpan duration, int events, List<double> latencies)
    {
        DateTime end = DateTime.UtcNow + duration;
        int packs = 0;
        await Task.WhenAll(players.Select(async player =>
        {
            // Each player collects its own times and merges them once at the end, so the shared
            // lock is not taken between uploads.
            var mine = new List<double>();
            while (DateTime.UtcNow < end)
            {
                // Built before the timestamp, so making the pack does not count as upload latency.
                string body = Pack(events);
                long started = Stopwatch.GetTimestamp();
                using HttpResponseMessage answer = await player.PostAsync("/v1/events", new StringContent(body, Encoding.UTF8, "application/json"));
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                // An error answer throws and ends this player's loop; WhenAll passes the failure
                // on once the other players have finished, so no figures are printed.
                answer.EnsureSuccessStatusCode();
                // Players resume on different pool threads, where a plain increment could lose
                // counts.
                Interlocked.Increment(ref packs);
            }

            lock (latencies)
            {
                latencies.AddRange(mine);
            }
        }));
        return packs;
    }

    private static string Pack(int events)
    {
        var runs = new JsonArray();
        string time = DateTimeOffset.Now.ToString("O", CultureInfo.InvariantCulture);
        for (int i = 0; i < events; i++)
        {
            // Waves cycle through 1 to 60: event 59 has wave 60, event 60 has wave 1 again. The
            // long factor keeps the palladium product in 64 bits.
            runs.Add(new JsonObject { ["kills"] = 40 + i, ["wave"] = 1 + (i % 60), ["palladium"] = 1200L * i, ["time"] = time });
        }

        // A fresh nonce makes each pack distinct even when its events match another's.
        return new JsonObject { ["game_runs"] = runs, ["nonce"] = Guid.NewGuid().ToString("D") }.ToJsonString();
    }

    /// <summary>
    /// Takes the nearest rank, without interpolation: for 5 values p50 gives ceil(2.5) - 1 = index
    /// 2, the middle one.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];

    /// <summary>
    /// Reads the value after the name; a missing name, a name in last place or a value that is no
    /// integer gives the fallback.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], CultureInfo.InvariantCulture, out int value) ? value : fallback;
    }
}
