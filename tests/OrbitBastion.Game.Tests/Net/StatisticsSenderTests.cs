/*
 * Tests how StatisticsSender moves queued runs from the local database to the server in packs, and
 * deletes rows only once their pack is acknowledged. Each Device ties a database, an auth service
 * and a sender to one NetFixture; QueueRuns fills the table, and SendPack or the sender's loop
 * uploads from it. Tests that check stored totals sign in to a started GameServer, while others
 * use a stub with fixed answers. A pack's nonce is written into the tag of its rows, which ties a
 * repeated upload to the same runs.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Net;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.Tests.Online;
using OrbitBastion.TestKit.Net;

namespace OrbitBastion.Game.Tests.Net;

public sealed class StatisticsSenderTests : IAsyncLifetime
{
    /// <summary>
    /// Set up anew for each test, because xUnit creates an instance per test; the server's counters
    /// can therefore be compared as totals.
    /// </summary>
    private GameServer _server = null!;

    public async Task InitializeAsync() => _server = await GameServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>The sender of one device: its local database, its loop's view of the network, and a signed-in user.</summary>
    private sealed class Device : IDisposable
    {
        private readonly NetFixture _net = new();

        /// <summary>
        /// signIn receives the half-built device because signing in needs its engine, folder and
        /// frames; Storage is already set then, Sender is not. A given auth comes first, then
        /// signIn, then a fixed token.
        /// </summary>
        public Device(IEnumerable<string> hosts, IAuthService? auth = null, Func<Device, IAuthService>? signIn = null)
        {
            Storage = new LocalStorage(LocalStorage.DBPathIn(_net.Host.DataFolder), _net.Host.Engine.Log);
            Auth = auth ?? signIn?.Invoke(this) ?? new FixedTokenAuth("token-1");
            // Online is read through the lambda at each check, so a test can switch it while the
            // loop runs. The 5 s time-out bounds the wait for a silent host.
            Sender = new StatisticsSender(_net.Repository(hosts, Auth, TimeSpan.FromSeconds(5)), Storage, _net.Host.Engine, _net.Routines, () => Online);
        }

        public NetFixture Net => _net;

        public LocalStorage Storage { get; }

        public IAuthService Auth { get; }

        public StatisticsSender Sender { get; }

        public bool Online { get; set; } = true;

        /// <summary>Queues runs as battles end: level runs of levels 1, 2, … or endless runs.</summary>
        public void QueueRuns(int count, bool levels = true)
        {
            // Values follow the index to make runs tell apart: run 3 has 30 kills and 300
            // palladium. Numbering restarts at 1 with each call.
            for (int i = 1; i <= count; i++)
            {
                var statistics = new Statistics { MaxWave = i, EnemiesDestroyed = 10 * i, PalladiumReceived = 100L * i };
                if (levels)
                {
                    LevelRunEvent.Track(statistics, i, Storage);
                }
                else
                {
                    GameRunEvent.Track(statistics, Storage);
                }
            }
        }

        /// <summary>One upload now, waited for: true when its completion ran.</summary>
        public bool SendPack(double wallSeconds = 20)
        {
            // The completion also runs after a failed upload, so true does not mean that the
            // server took the pack; check Rows for that. If it does not run in time, Until throws.
            bool completed = false;
            Sender.TrySendEventPack(() => completed = true);
            _net.Until(() => completed, wallSeconds, "the end of the upload");
            return completed;
        }

        /// <summary>Every queued row as (type, tag).</summary>
        public List<(string Type, string Tag)> Rows() => [.. EventRows.Read(Storage.Path).Select(r => (r.Type, r.Tag))];

        public void Dispose() => _net.Dispose();
    }

    /// <summary>An anonymous player of the real server, signed in through the game's own authentication client.</summary>
    private ServerAuthService SignIn(Device device)
    {
        var auth = new ServerAuthService(
            new ServiceClient(new Uri(_server.Url + "/"), TimeSpan.FromSeconds(10)),
            AuthSessionStore.InFolder(device.Net.Host.DataFolder, device.Net.Host.Engine.Log),
            device.Net.Host.Engine.MainThread.Context,
            device.Net.Host.Engine.Log);
        // The client works with the engine's main-thread context, so the task is awaited by
        // running frames; blocking on it here would stop those frames.
        Task<AuthUser> signIn = auth.SignInAnonymouslyAsync();
        device.Net.Until(() => signIn.IsCompleted, what: "the anonymous sign-in");
        // Until only sees that the task has ended; this rethrows a failed sign-in instead of
        // returning a client without a user.
        signIn.GetAwaiter().GetResult();
        return auth;
    }

    /// <summary>A counter of the server's own metrics.</summary>
    private double ServerCounter(Device device, string name)
    {
        using HttpClient client = _server.CreateClient();
        Task<string> text = client.GetStringAsync("metrics");
        device.Net.Until(() => text.IsCompleted, what: "the server's metrics");
        // The added space ends the name, so a metric that merely starts with it is not picked up.
        string line = text.Result.Split('\n').Single(l => l.StartsWith(name + " ", StringComparison.Ordinal));
        return double.Parse(line[(name.Length + 1)..], CultureInfo.InvariantCulture);
    }

    [Fact]
    public void A_level_run_and_an_endless_run_go_in_one_pack_and_only_the_acknowledged_rows_are_deleted()
    {
        using var device = new Device([_server.Url], signIn: SignIn);
        device.QueueRuns(1, levels: true);
        device.QueueRuns(1, levels: false);

        // As it goes on the wire.
        JsonObject pack = JsonNode.Parse(device.Sender.GetNextEventsPack(out string? nonce)!.ToJsonString())!.AsObject();
        // Comparing the keys as a sequence pins their order as well as their names.
        Assert.Equal(["game_runs", "level_runs", "nonce"], pack.Select(p => p.Key));
        Assert.Equal(nonce, (string?)pack["nonce"]);
        // Format "D" is the plain hyphenated form, without braces.
        Assert.True(Guid.TryParseExact(nonce, "D", out _));
        JsonObject level = pack["level_runs"]![0]!.AsObject();
        Assert.Equal(["kills", "level", "palladium", "time"], level.Select(p => p.Key));
        // The first queued run has index 1: 10 kills, level 1 and 100 palladium.
        Assert.Equal((10, 1, 100L), ((int)level["kills"]!, (int)level["level"]!, (long)level["palladium"]!));
        Assert.Equal(["kills", "wave", "palladium", "time"], pack["game_runs"]![0]!.AsObject().Select(p => p.Key));
        var time = DateTimeOffset.Parse((string)level["time"]!, CultureInfo.InvariantCulture);
        // The time carries the device's local offset rather than being turned to UTC. The offset
        // is looked up for that very moment, so daylight saving does not upset the comparison.
        Assert.Equal(TimeZoneInfo.Local.GetUtcOffset(time), time.Offset);
        Assert.True(DateTimeOffset.Now - time < TimeSpan.FromMinutes(1));

        // A run recorded while that pack is out waits for the next one.
        device.QueueRuns(1, levels: true);
        // GetNextEventsPack has already tagged the first two rows, so this upload repeats that
        // pack and the third row stays new.
        Assert.True(device.SendPack());

        Assert.True(device.Net.Logged(LogLevel.Information, StatisticsSender.SendSuccessLog));
        Assert.Equal([("level_run", Event.NewTag)], device.Rows());
        Assert.Equal(2, ServerCounter(device, "orbitbastion_events_stored_total"));
    }

    [Fact]
    public void A_hundred_and_fifty_runs_go_in_a_pack_of_a_hundred_then_one_of_fifty()
    {
        using var device = new Device([_server.Url], signIn: SignIn);
        device.QueueRuns(150);

        device.SendPack();
        Assert.Equal(50, device.Rows().Count);
        // The 50 rows over the limit of 100 still have the new tag: the first pack did not touch
        // them.
        Assert.All(device.Rows(), r => Assert.Equal(Event.NewTag, r.Tag));
        Assert.Equal(100, ServerCounter(device, "orbitbastion_events_stored_total"));

        device.SendPack();
        Assert.Empty(device.Rows());
        Assert.Equal(150, ServerCounter(device, "orbitbastion_events_stored_total"));
        // Two packs for 150 runs, so the rest was not split further.
        Assert.Equal(2, ServerCounter(device, "orbitbastion_packs_stored_total"));
    }

    [Fact]
    public void A_pack_sent_while_the_server_is_down_stays_tagged_and_goes_again_with_its_nonce_once_it_is_back()
    {
        using var device = new Device([_server.Url], signIn: SignIn);
        device.QueueRuns(3);
        // Stopping runs on a pool thread, which leaves the test thread free to run frames
        // meanwhile.
        Task stopping = Task.Run(_server.StopAsync);
        device.Net.Until(() => stopping.IsCompleted, what: "the server to stop");

        Assert.True(device.SendPack());
        List<(string Type, string Tag)> kept = device.Rows();
        Assert.Equal(3, kept.Count);
        // All three rows share one tag, the nonce of the failed pack, and so can be offered again
        // as the same pack.
        string nonce = Assert.Single(kept.Select(r => r.Tag).Distinct());
        Assert.NotEqual(Event.NewTag, nonce);
        Assert.True(device.Net.Logged(LogLevel.Warning, ApiRepository.NoMoreUrlsLog));

        Task starting = Task.Run(_server.StartAgainAsync);
        device.Net.Until(() => starting.IsCompleted, what: "the server to start again");
        // IsCompleted is also true for a task that failed, so success is checked separately.
        Assert.True(starting.IsCompletedSuccessfully);
        device.QueueRuns(1);
        // The tagged rows come before the newly queued one, and that row does not join their pack.
        Assert.Equal(nonce, (string?)device.Sender.GetNextEventsPack(out _)!["nonce"]);
        device.SendPack();

        Assert.Equal([("level_run", Event.NewTag)], device.Rows());
        // The server counts the 3 runs of the repeated pack; the fourth is still in the local
        // table.
        Assert.Equal(3, ServerCounter(device, "orbitbastion_events_stored_total"));
    }

    [Fact]
    public void Every_configured_host_is_tried_before_the_pack_is_kept_and_a_later_host_can_take_it()
    {
        using var silent = new LoopbackHttpStub(_ => StubReply.Silent);
        string dead = LoopbackHttpStub.DeadAddress();
        using var device = new Device([dead, silent.Address, _server.Url], signIn: SignIn);
        device.QueueRuns(2);

        // The dead host fails, the silent one uses up the 5 s time-out, and the server then takes
        // both runs, within the 20 s SendPack allows.
        device.SendPack();

        Assert.Single(silent.Requests);
        Assert.Empty(device.Rows());
        Assert.Equal(2, ServerCounter(device, "orbitbastion_events_stored_total"));
    }

    /// <summary>
    /// The first answer names a nonce fixed here, which differs from the one the sender generated;
    /// the second names none. Status 200 alone is no acknowledgement.
    /// </summary>
    [Theory]
    [InlineData("{\"nonce\":\"3f2504e0-4f89-41d3-9a0c-0305e82c3301\"}", null)]
    [InlineData("{\"nonce\":null}", StatisticsSender.NullNonceLog)]
    public void An_answer_naming_another_nonce_or_none_deletes_nothing_and_the_same_pack_is_offered_again(string answer, string? warning)
    {
        using var stub = new LoopbackHttpStub(_ => StubReply.Json(200, answer));
        using var device = new Device([stub.Address]);
        device.QueueRuns(2);

        device.SendPack();
        device.QueueRuns(1);
        device.SendPack();

        Assert.Equal(2, stub.Requests.Count);
        JsonNode first = JsonNode.Parse(stub.Requests[0].Body)!, second = JsonNode.Parse(stub.Requests[1].Body)!;
        Assert.Equal((string?)first["nonce"], (string?)second["nonce"]);
        // The run queued between the two uploads is left out of the repeated pack, so 2 runs are
        // sent while 3 rows remain.
        Assert.Equal(2, second["level_runs"]!.AsArray().Count);
        Assert.Equal(3, device.Rows().Count);
        if (warning is not null)
        {
            Assert.True(device.Net.Logged(LogLevel.Warning, warning));
        }
    }

    [Fact]
    public void With_nothing_queued_the_completion_runs_at_once_and_no_request_is_made()
    {
        using var stub = new LoopbackHttpStub(_ => StubReply.Json(500, "{}"));
        using var device = new Device([stub.Address]);

        bool completed = false;
        device.Sender.TrySendEventPack(() => completed = true);

        // No frame has run since the call, so the completion must have run inside TrySendEventPack
        // itself.
        Assert.True(completed);
        device.Net.Settle(0.2);
        Assert.Empty(stub.Requests);
    }

    [Fact]
    public void The_loop_sends_on_the_first_online_frame_then_at_most_once_a_minute_and_sleeps_while_offline()
    {
        // Every answer fails, so the pack stays and each attempt is one request.
        using var stub = new LoopbackHttpStub(_ => StubReply.Json(503, "{\"code\":1,\"message\":\"busy\"}"));
        using var device = new Device([stub.Address]);
        device.QueueRuns(1);
        HeadlessHost host = device.Net.Host;

        // The game's clock moves only by the seconds the test gives; the stub is waited for on the wall clock.
        int RequestsAfter(float gameSeconds, bool oneMoreDue)
        {
            // Taken before the clock moves, so the wait below ends at the first new request. The
            // method returns the total so far, not the increase.
            int before = stub.Requests.Count;
            host.RealSeconds(gameSeconds);
            var wall = System.Diagnostics.Stopwatch.StartNew();
            // Only a failing run waits this long; a loaded machine can take seconds to put a request on the wire.
            while (oneMoreDue && stub.Requests.Count == before && wall.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(5);
            }

            // A fixed pause on the wall clock, so that a surplus request would arrive and be
            // counted too.
            Thread.Sleep(200);
            return stub.Requests.Count;
        }

        device.Sender.Start();
        Assert.Equal(1, RequestsAfter(0.05f, oneMoreDue: true));
        // The clock is now at about 58 s, short of the minute; the next 3 s take it to about 61 s
        // and bring the second request.
        Assert.Equal(1, RequestsAfter(58f, oneMoreDue: false));
        Assert.Equal(2, RequestsAfter(3f, oneMoreDue: true));

        // Offline, the loop looks again every minute; half-way to a check, the device comes back online.
        device.Online = false;
        Assert.Equal(2, RequestsAfter(270f, oneMoreDue: false));
        device.Online = true;
        // About 331 s were on the clock when the device came back, between the checks near 300 s
        // and 360 s. Being online again does not wake the loop, so the request falls in the 2 s
        // after these 29.
        Assert.Equal(2, RequestsAfter(29f, oneMoreDue: false));
        Assert.Equal(3, RequestsAfter(2f, oneMoreDue: true));
        string nonce = JsonNode.Parse(stub.Requests[0].Body)!["nonce"]!.GetValue<string>();
        // Each failed attempt leaves the pack tagged, so all requests repeat the first one's
        // nonce.
        Assert.All(stub.Requests, r => Assert.Equal(nonce, JsonNode.Parse(r.Body)!["nonce"]!.GetValue<string>()));
    }
}
