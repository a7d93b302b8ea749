/*
 * Checks that closing the game while a cloud update is being sent loses nothing and logs no
 * failure. A loopback server that never answers holds the request open, the database is disposed
 * in the middle of it, and the queue file is then opened again to see that the update is still
 * there.
 */
using System.Text.Json.Nodes;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Net;
using OrbitBastion.Game.Persistence;
using OrbitBastion.Game.Tests.Net;
using OrbitBastion.TestKit.Net;

namespace OrbitBastion.Game.Tests.Persistence;

public sealed class ServerCloudDatabaseTests
{
    [Fact]
    public async Task Closing_the_game_while_an_update_is_on_its_way_keeps_it_queued_and_reports_no_failure()
    {
        string folder = Directory.CreateTempSubdirectory("orbit-cloud-closing-").FullName;
        try
        {
            string queuePath = Path.Combine(folder, "cloud.db");
            var log = new Log();
            var memory = new MemoryLogSink();
            log.AddSink(memory);
            // A server slow enough that the player closes the game before it answers.
            using var silent = new LoopbackHttpStub(_ => StubReply.Silent);
            // The client timeout of two minutes is longer than the 30-second waits below, so it is
            // the dispose, and not a timeout, that ends the request.
            var database = new ServerCloudDatabase(new ServiceClient(new Uri(silent.Address), TimeSpan.FromMinutes(2)), new FixedTokenAuth("token-1"), new CloudOfflineStore(queuePath), "db/v1/", log, new LogCrashReporter(log));

            Task taken = database.UpdateChildren("Player/Bank", new JsonObject { ["Credits"] = 5 });
            // Disposing before the request has arrived would test an idle queue, so the test waits
            // for the server to see it.
            Assert.True(SpinWait.SpinUntil(() => silent.Requests.Count > 0, TimeSpan.FromSeconds(30)), "the update reached the server");
            Task sending = database.FlushAsync();
            database.Dispose();
            // The flush must end without throwing once the database is disposed.
            await sending.WaitAsync(TimeSpan.FromSeconds(30));

            Assert.DoesNotContain(memory.Entries, e => e.Level >= LogLevel.Warning);
            Assert.False(taken.IsCompleted, "the server never took the update");
            // A second store on the same path reads what is on disk, as the next start would.
            Assert.Equal(1, new CloudOfflineStore(queuePath).Count());
        }
        finally
        {
            // Pooled connections can keep the database file open, and the folder could then not be
            // deleted on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
