using System.Text.Json;
using System.Text.Json.Nodes;

namespace OrbitBastion.Game.Persistence;

/// <summary>One node of the game server's cloud tree.</summary>
public sealed class ServerCloudReference : ICloudDatabaseReference
{
    private readonly ServerCloudDatabase _database;

    internal ServerCloudReference(ServerCloudDatabase database, string path)
    {
        _database = database;
        Path = path;
    }

    public string Path { get; }

    public Task<CloudDataSnapshot> GetValueAsync() => _database.ReadAsync(Path);

    /// <summary>The update is in the offline queue when this returns; the task ends when the server has it.</summary>
    public Task UpdateChildrenAsync(IReadOnlyDictionary<string, object?> update)
    {
        var body = new JsonObject();
        foreach ((string childPath, object? value) in update)
        {
            body[childPath] = JsonSerializer.SerializeToNode(value);
        }

        return _database.UpdateChildren(Path, body);
    }
}
