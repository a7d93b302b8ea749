/*
 * Checks the loading and syncing that `ISnapshotHolder` provides to any class that has a database
 * reference and a place for the snapshot. `Holder` supplies just those two properties, and
 * `FakeNode` stands for the cloud node: it returns a set tree or a set failure and records the
 * updates it is sent. A read that fails must not throw; it logs a line and leaves the held
 * snapshot as it was.
 */
using System.Text.Json.Nodes;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;

namespace OrbitBastion.Game.Tests.Persistence;

public class SnapshotHolderTests
{
    [Fact]
    public async Task A_read_keeps_the_snapshot_and_a_failed_one_keeps_the_old_with_a_log_line()
    {
        using var profile = new ProfileHost();
        var node = new FakeNode { Tree = JsonNode.Parse("""{"Player": {"Bank": {"Palladium": 7}}}""") };
        // The variable has the interface type because the methods are default interface members,
        // which cannot be called through `Holder` itself.
        ISnapshotHolder holder = new Holder { DatabaseReference = node };

        await holder.LoadProgressSnapshot();
        CloudDataSnapshot first = holder.LoadedProgressSnapshot!;
        // The value comes back as JSON text, so the number 7 is the string "7".
        Assert.Equal("7", first.GetJsonValue("Player/Bank/Palladium"));
        // A path that is not in the tree gives null and no exception.
        Assert.Null(first.Child("Player/Upgrades/BlasterPower"));

        node.Failure = new InvalidOperationException("permission denied");
        await holder.LoadProgressSnapshot();

        // It must be the same object, so the failed read neither cleared the snapshot nor replaced
        // it.
        Assert.Same(first, holder.LoadedProgressSnapshot);
        Assert.True(profile.Host.LogCapture.Contains("Query Error permission denied"));
    }

    [Fact]
    public async Task Without_a_node_the_read_fails_softly_and_syncing_sends_the_paths_as_given()
    {
        using var profile = new ProfileHost();
        ISnapshotHolder holder = new Holder();

        // The reference is still null here. The call must finish all the same, with the error in
        // the log and no snapshot.
        await holder.LoadProgressSnapshot();
        Assert.Null(holder.LoadedProgressSnapshot);
        Assert.Contains(profile.Host.LogCapture.Entries, e => e.Message.StartsWith(ISnapshotHolder.QueryErrorLog, StringComparison.Ordinal));

        var node = new FakeNode();
        holder.DatabaseReference = node;
        var update = new Dictionary<string, object?> { ["Player/Bank/Palladium"] = 12L };
        holder.SyncProgress(update);
        await holder.DeleteProgress();

        // The node gets the very dictionary that was passed in, with its paths unchanged. `Single`
        // also shows that `DeleteProgress` sent no update of its own.
        Assert.Same(update, node.Updates.Single());
    }

    private sealed class Holder : ISnapshotHolder
    {
        public ICloudDatabaseReference? DatabaseReference { get; set; }

        public CloudDataSnapshot? LoadedProgressSnapshot { get; set; }
    }

    private sealed class FakeNode : ICloudDatabaseReference
    {
        public JsonNode? Tree { get; set; }

        public Exception? Failure { get; set; }

        public List<IReadOnlyDictionary<string, object?>> Updates { get; } = [];

        public string Path => "Saves/u-1";

        /// <summary>
        /// A failure is returned as a faulted task and not thrown directly, so it reaches the
        /// caller at the await, as an asynchronous read error would.
        /// </summary>
        public Task<CloudDataSnapshot> GetValueAsync() =>
            Failure is null ? Task.FromResult(new CloudDataSnapshot(Path, Tree)) : Task.FromException<CloudDataSnapshot>(Failure);

        public Task UpdateChildrenAsync(IReadOnlyDictionary<string, object?> update)
        {
            Updates.Add(update);
            return Task.CompletedTask;
        }
    }
}
