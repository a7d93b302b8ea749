using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Persistence;

/// <summary>A signed-in account that holds the cloud snapshot of its player's progress.</summary>
public interface ISnapshotHolder
{
    /// <summary>Logged before the error's text when the cloud read fails.</summary>
    public const string QueryErrorLog = "Query Error ";

    /// <summary>What a failed write of the node is logged as ("… failed").</summary>
    public const string SyncLog = "Progress sync to the cloud";

    /// <summary>This user's node, "Saves/" + user id; null until a user id is known.</summary>
    ICloudDatabaseReference? DatabaseReference { get; set; }

    /// <summary>The last snapshot read from that node, or null.</summary>
    CloudDataSnapshot? LoadedProgressSnapshot { get; set; }

    /// <summary>Reads the node once and keeps what came back; a failed read is logged and keeps the old snapshot.</summary>
    async Task LoadProgressSnapshot()
    {
        try
        {
            ICloudDatabaseReference reference = DatabaseReference ?? throw new InvalidOperationException("no cloud node before a user id is known");
            LoadedProgressSnapshot = await reference.GetValueAsync();
        }
        catch (Exception exception)
        {
            // The cloud is outside the game, and whatever its read throws (offline first of all) leaves
            // the progress reading as blank while start-up goes on.
            App.Engine.Log.Warning(QueryErrorLog + exception.Message, exception);
        }
    }

    /// <summary>Starts a multi-path update of the node; the game does not wait for it, and a failed write is logged.</summary>
    void SyncProgress(IReadOnlyDictionary<string, object?> saveData)
    {
        if (DatabaseReference is { } reference)
        {
            App.Engine.Log.Observe(reference.UpdateChildrenAsync(saveData), SyncLog, LogLevel.Warning);
        }
    }

    /// <summary>Cloud progress is never deleted from the game.</summary>
    Task DeleteProgress() => Task.CompletedTask;
}
