using System.Text.Json;
using System.Text.Json.Nodes;
using OrbitBastion.Server.Errors;

namespace OrbitBastion.Server.Saves;

/// <summary>
/// The shape rules of a save node: child paths of a multi-path update, applying one to a node, and the
/// depth limit. A node is a JSON map of children; scalars, maps and lists are its values.
/// </summary>
public static class SaveTree
{
    /// <summary>The hardest nesting the reader accepts at all; the configured limit is checked on the result.</summary>
    public const int ReaderMaxDepth = 256;

    public const int MaxPathLength = 768;

    private static readonly char[] ForbiddenInSegment = ['.', '#', '$', '[', ']'];

    /// <summary>"a/b" → ["a", "b"]; refuses empty segments and characters a child name may not hold.</summary>
    public static string[] ParsePath(string path)
    {
        if (path.Length > MaxPathLength)
        {
            throw ApiException.BadRequest($"The child path \"{Shorten(path)}\" is longer than {MaxPathLength} characters.");
        }

        string[] segments = path.Trim('/').Split('/');
        foreach (string segment in segments)
        {
            if (segment.Length == 0 || segment.IndexOfAny(ForbiddenInSegment) >= 0 || segment.Any(char.IsControl))
            {
                throw ApiException.BadRequest($"The child path \"{Shorten(path)}\" is not valid: its names must be non-empty and hold none of . # $ [ ].");
            }
        }

        return segments;
    }

    /// <summary>Reads an update body: a JSON map of child path to value.</summary>
    public static List<(string[] Path, JsonNode? Value)> ParseUpdate(JsonNode? body)
    {
        if (body is not JsonObject map)
        {
            throw ApiException.BadRequest("The update must be a JSON map of child paths to values.");
        }

        var updates = new List<(string[] Path, JsonNode? Value)>(map.Count);
        foreach ((string key, JsonNode? value) in map)
        {
            updates.Add((ParsePath(key), value));
        }

        // One update may not write a child and, in the same breath, something inside it.
        for (int i = 0; i < updates.Count; i++)
        {
            for (int j = 0; j < updates.Count; j++)
            {
                if (i != j && IsPrefix(updates[i].Path, updates[j].Path))
                {
                    throw ApiException.BadRequest($"The paths \"{string.Join('/', updates[i].Path)}\" and \"{string.Join('/', updates[j].Path)}\" overlap.");
                }
            }
        }

        return updates;
    }

    /// <summary>
    /// Each value replaces its child (null removes it); every other child stays. Maps left empty by a removal
    /// go too, so that an emptied node reads as null.
    /// </summary>
    public static JsonObject? Apply(JsonObject? node, IReadOnlyList<(string[] Path, JsonNode? Value)> updates)
    {
        JsonObject root = node ?? [];
        foreach ((string[] path, JsonNode? value) in updates)
        {
            JsonObject parent = root;
            var trail = new List<(JsonObject Map, string Key)>(path.Length);
            for (int i = 0; i < path.Length - 1; i++)
            {
                if (parent[path[i]] is not JsonObject child)
                {
                    if (value is null)
                    {
                        parent = null!;
                        break;
                    }

                    // Writing beneath a scalar or a list turns it into a map, as the realtime tree does.
                    child = [];
                    parent[path[i]] = child;
                }

                trail.Add((parent, path[i]));
                parent = child;
            }

            if (parent is null)
            {
                continue;
            }

            string leaf = path[^1];
            if (IsEmpty(value))
            {
                parent.Remove(leaf);
                for (int i = trail.Count - 1; i >= 0 && trail[i].Map[trail[i].Key] is JsonObject { Count: 0 }; i--)
                {
                    trail[i].Map.Remove(trail[i].Key);
                }
            }
            else
            {
                parent[leaf] = value!.DeepClone();
            }
        }

        return root.Count == 0 ? null : root;
    }

    /// <summary>How many levels deep the node goes: a scalar child of the node is depth 1.</summary>
    public static int DepthOf(JsonNode? node) => node switch
    {
        JsonObject map => 1 + map.Select(child => DepthOf(child.Value)).DefaultIfEmpty(0).Max(),
        JsonArray list => 1 + list.Select(DepthOf).DefaultIfEmpty(0).Max(),
        _ => 0,
    };

    public static JsonNode? Parse(string json) =>
        JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = ReaderMaxDepth });

    private static bool IsEmpty(JsonNode? value) => value is null || value is JsonObject { Count: 0 } || value.GetValueKind() == JsonValueKind.Null;

    private static bool IsPrefix(string[] shorter, string[] longer) =>
        shorter.Length <= longer.Length && shorter.AsSpan().SequenceEqual(longer.AsSpan(0, shorter.Length));

    private static string Shorten(string path) => path.Length <= 64 ? path : path[..64] + "…";
}
