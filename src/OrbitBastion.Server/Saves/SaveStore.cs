using System.Text;
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using OrbitBastion.Server.Errors;
using OrbitBastion.Server.Options;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Saves;

/// <summary>Reads and updates save nodes. An update is read, applied and written as one step; concurrent ones on a node apply one after the other.</summary>
public sealed class SaveStore(GameDb db, StoreWriteGate writeGate, SaveTreeOptions options, TimeProvider clock)
{
    /// <summary>The node's JSON text, or "null" when there is none.</summary>
    public async Task<string> ReadAsync(SaveRoot root, string key, CancellationToken cancellationToken)
    {
        await db.Database.OpenConnectionAsync(cancellationToken);
        try
        {
            return await SaveNodeSql.ReadAsync(db.Database, root, key, holdRow: false, cancellationToken) ?? "null";
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }

    /// <summary>Applies a multi-path update to the node; answers how many children it wrote.</summary>
    public async Task<int> UpdateAsync(SaveRoot root, string key, IReadOnlyList<(string[] Path, JsonNode? Value)> updates, CancellationToken cancellationToken)
    {
        using (await writeGate.EnterAsync(cancellationToken))
        {
            await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
            string stored = await HoldNodeAsync(root, key, cancellationToken);
            JsonObject? updated = SaveTree.Apply(SaveTree.Parse(stored) as JsonObject, updates);
            string json = updated?.ToJsonString() ?? "null";
            Check(updated, json);
            await SaveNodeSql.WriteAsync(db.Database, root, key, json, clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellationToken);
            await transaction.CommitAsync(cancellationToken);
            return updates.Count;
        }
    }

    /// <summary>
    /// The node's JSON, its row made empty if missing and held until the transaction ends: concurrent updates
    /// of one node (from any server process) apply one after the other. SQLite holds its one writer lock already.
    /// </summary>
    private async Task<string> HoldNodeAsync(SaveRoot root, string key, CancellationToken cancellationToken)
    {
        bool holdRow = db.Database.IsNpgsql();
        if (await SaveNodeSql.ReadAsync(db.Database, root, key, holdRow, cancellationToken) is { } existing)
        {
            return existing;
        }

        // A player's first save.
        await SaveNodeSql.InsertEmptyAsync(db.Database, root, key, clock.GetUtcNow().ToUnixTimeMilliseconds(), cancellationToken);
        return await SaveNodeSql.ReadAsync(db.Database, root, key, holdRow, cancellationToken)
            ?? throw new InvalidOperationException("The save node's row was not made.");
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
