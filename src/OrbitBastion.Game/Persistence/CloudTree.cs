using System.Text.Json.Nodes;

namespace OrbitBastion.Game.Persistence;

/// <summary>How a multi-path update changes a node's JSON tree, as the database applies it.</summary>
public static class CloudTree
{
    /// <summary>
    /// A copy of <paramref name="node"/> with each value of <paramref name="update"/> placed at its child
    /// path ("a/b"); a null value removes the child. Children not named keep their values.
    /// </summary>
    public static JsonNode? Apply(JsonNode? node, JsonObject update)
    {
        JsonObject root = node?.DeepClone() as JsonObject ?? [];
        foreach ((string childPath, JsonNode? value) in update)
        {
            string[] parts = childPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            JsonObject parent = root;
            for (int i = 0; i < parts.Length - 1; i++)
            {
                if (parent[parts[i]] is not JsonObject child)
                {
                    child = [];
                    parent[parts[i]] = child;
                }

                parent = child;
            }

            if (value is null)
            {
                parent.Remove(parts[^1]);
            }
            else
            {
                parent[parts[^1]] = value.DeepClone();
            }
        }

        return root.Count == 0 ? null : root;
    }
}
