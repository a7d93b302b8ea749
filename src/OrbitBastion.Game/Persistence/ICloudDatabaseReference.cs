namespace OrbitBastion.Game.Persistence;

/// <summary>A node of the cloud realtime database: one-time reads and multi-path updates.</summary>
public interface ICloudDatabaseReference
{
    /// <summary>The node's path from the root, "Saves/" + user id for a player's progress.</summary>
    string Path { get; }

    /// <summary>Reads the node once; a failed read faults the task.</summary>
    Task<CloudDataSnapshot> GetValueAsync();

    /// <summary>Writes each value at its child path; children not named keep their values.</summary>
    Task UpdateChildrenAsync(IReadOnlyDictionary<string, object?> update);
}
