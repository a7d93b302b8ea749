using OrbitBastion.Game.Core;

namespace OrbitBastion.Game.Persistence;

/// <summary>A signed-in account that holds the cloud snapshot of its player's progress.</summary>
public interface ISnapshotHolder
{
    /// <summary>Logged before the error's text when the cloud read fails.</summary>
    public const string QueryErrorLog = "Query Error ";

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
            // Offline is an expected failure: the progress then reads as blank and start-up goes on.
            App.Engine.Log.Warning(QueryErrorLog + exception.Message);
        }
    }

    /// <summary>Starts a multi-path update of the node; the game does not wait for it.</summary>
    void SyncProgress(IReadOnlyDictionary<string, object?> saveData) => _ = DatabaseReference?.UpdateChildrenAsync(saveData);

    /// <summary>Cloud progress is never deleted from the game.</summary>
    Task DeleteProgress() => Task.CompletedTask;
}
