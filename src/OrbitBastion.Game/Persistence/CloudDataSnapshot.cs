using System.Text.Json.Nodes;

namespace OrbitBastion.Game.Persistence;

/// <summary>What a one-time read of a cloud node returned: its JSON tree, or nothing when the node is empty.</summary>
public sealed class CloudDataSnapshot(string path, JsonNode? value)
{
    public string Path { get; } = path;

    public JsonNode? Value { get; } = value;

    public bool Exists => Value is not null;

    /// <summary>The child at a "/"-separated path, or null when any part of it is missing.</summary>
    public JsonNode? Child(string childPath)
    {
        JsonNode? node = Value;
        foreach (string part in childPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node is JsonObject obj && obj.TryGetPropertyValue(part, out JsonNode? child) ? child : null;
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>The raw JSON text of a child, or null when there is none.</summary>
    public string? GetJsonValue(string childPath) => Child(childPath)?.ToJsonString();
}
