using System.Text;
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Options;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Saves;

/// <summary>Reads and updates save nodes. An update is read, applied and written as one step; a concurrent one is retried on the new node.</summary>
public sealed class SaveStore(GameDb db, StoreWriteGate writeGate, SaveTreeOptions options, TimeProvider clock)
{
    /// <summary>The node's JSON text, or "null" when there is none.</summary>
    public async Task<string> ReadAsync(SaveRoot root, string key, CancellationToken cancellationToken)
    {
        string? json = await db.SaveNodes.AsNoTracking()
            .Where(n => n.Root == root && n.Key == key)
            .Select(n => n.Json)
            .SingleOrDefaultAsync(cancellationToken);
        return json ?? "null";
    }

    /// <summary>Applies a multi-path update to the node; answers how many children it wrote.</summary>
    public async Task<int> UpdateAsync(SaveRoot root, string key, IReadOnlyList<(string[] Path, JsonNode? Value)> updates, CancellationToken cancellationToken)
    {
        using (await writeGate.EnterAsync(cancellationToken))
        {
            await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
            SaveNode stored = await LockNodeAsync(root, key, cancellationToken);
            JsonObject? updated = SaveTree.Apply(SaveTree.Parse(stored.Json) as JsonObject, updates);
            string json = updated?.ToJsonString() ?? "null";
            Check(updated, json);
            stored.Json = json;
            stored.Version++;
            stored.UpdatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await db.SaveChangesAsync(cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return updates.Count;
        }
    }

    /// <summary>
    /// The node's row, made empty if missing, held until the transaction ends: concurrent updates of one node
    /// (from any server process) apply one after the other. SQLite holds its one writer lock already.
    /// </summary>
    private async Task<SaveNode> LockNodeAsync(SaveRoot root, string key, CancellationToken cancellationToken)
    {
        short rootValue = (short)root;
        IQueryable<SaveNode> node = db.Database.IsNpgsql()
            ? db.SaveNodes.FromSql($"SELECT * FROM save_nodes WHERE root = {rootValue} AND key = {key} FOR UPDATE")
            : db.SaveNodes.Where(n => n.Root == root && n.Key == key);
        if (await node.SingleOrDefaultAsync(cancellationToken) is { } existing)
        {
            return existing;
        }

        // A player's first save: make the row (another process may make it at the same moment), then hold it.
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await db.Database.ExecuteSqlAsync(
            $"INSERT INTO save_nodes (root, key, json, version, updated_at) VALUES ({rootValue}, {key}, 'null', 0, {now}) ON CONFLICT (root, key) DO NOTHING",
            cancellationToken);
        return await node.SingleAsync(cancellationToken);
    }

    /// <summary>Replaces whole nodes: the operator's import of the older tree.</summary>
    public async Task ImportAsync(SaveRoot root, IEnumerable<(string Key, JsonObject Node)> nodes, CancellationToken cancellationToken)
    {
        using (await writeGate.EnterAsync(cancellationToken))
        {
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            foreach ((string key, JsonObject node) in nodes)
            {
                string json = node.ToJsonString();
                Check(node, json);
                SaveNode? stored = await db.SaveNodes.SingleOrDefaultAsync(n => n.Root == root && n.Key == key, cancellationToken);
                if (stored is null)
                {
                    db.SaveNodes.Add(new SaveNode { Root = root, Key = key, Json = json, Version = 1, UpdatedAt = now });
                }
                else
                {
                    stored.Json = json;
                    stored.Version++;
                    stored.UpdatedAt = now;
                }
            }

            await db.SaveChangesAsync(cancellationToken);
        }
    }

    private void Check(JsonObject? node, string json)
    {
        int depth = SaveTree.DepthOf(node);
        if (depth > options.MaxDepth)
        {
            throw ApiException.BadRequest($"The node would nest {depth} levels deep; at most {options.MaxDepth} are allowed.");
        }

        if (Encoding.UTF8.GetByteCount(json) > options.MaxNodeBytes)
        {
            throw ApiException.TooLarge($"The node would exceed {options.MaxNodeBytes} bytes.");
        }
    }
}
