/*
 * Keeps save nodes in the database, one JSON text for each root and key. An update enters the
 * write gate, opens the connection and then follows a PostgreSQL or a SQLite path; both read the
 * stored text, let Updated apply the changes and check the limits, and write the result in the
 * same transaction. Since the check comes before the write, a refused update leaves the stored
 * node as it was. The import goes through the context's change tracking instead, while plain reads
 * take neither the gate nor a transaction.
 */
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
        // SaveNodeSql runs its commands straight on the connection, so Entity Framework does not
        // open it for them; each open here is paired with the close in the finally.
        await db.Database.OpenConnectionAsync(cancellationToken);
        try
        {
            return await SaveNodeSql.ReadAsync(db.Database, root, key, cancellationToken) ?? "null";
        }
        finally
        {
            await db.Database.CloseConnectionAsync();
        }
    }

    /// <summary>
    /// Applies a multi-path update to the node; answers how many children it wrote. Concurrent updates of one
    /// node (from any server process) apply one after the other: PostgreSQL holds the node's row until the
    /// write commits, SQLite its one writer lock.
    /// </summary>
    public async Task<int> UpdateAsync(SaveRoot root, string key, IReadOnlyList<(string[] Path, JsonNode? Value)> updates, CancellationToken cancellationToken)
    {
        // Entered before the connection opens and left after it closes, so an update waiting its
        // turn holds no connection.
        using (await writeGate.EnterAsync(cancellationToken))
        {
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await db.Database.OpenConnectionAsync(cancellationToken);
            try
            {
                if (db.Database.IsNpgsql())
                {
                    await UpdateHoldingRowAsync(root, key, updates, now, cancellationToken);
                }
                else
                {
                    // SQLite takes its writer lock as this transaction begins, before the read, so
                    // no other writer can change the node between read and write. Leaving the
                    // block without the commit rolls back, including a row just made.
                    await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
                    // The write is an UPDATE that must hit exactly one row, so a missing row is
                    // made first.
                    string stored = await SaveNodeSql.ReadAsync(db.Database, root, key, cancellationToken)
                        ?? await MakeEmptyAsync(root, key, now, cancellationToken);
                    await SaveNodeSql.WriteAsync(db.Database, root, key, Updated(stored, updates), now, cancellationToken);
                    await transaction.CommitAsync(cancellationToken);
                }
            }
            finally
            {
                await db.Database.CloseConnectionAsync();
            }

            // Counts the paths in the request, not real changes: three paths answer 3 even if one
            // already held the same value.
            return updates.Count;
        }
    }

    /// <summary>
    /// The transaction is opened and committed by SQL text, so Entity Framework does not know of it
    /// and will not end it. The caller must keep one connection open throughout.
    /// </summary>
    private async Task UpdateHoldingRowAsync(SaveRoot root, string key, IReadOnlyList<(string[] Path, JsonNode? Value)> updates, long now, CancellationToken cancellationToken)
    {
        // Stays false if anything throws, be it a cancelled wait for the row, a limit refused in
        // Updated or a failed write, and the finally then rolls back and frees the row.
        bool committed = false;
        try
        {
            string stored = await SaveNodeSql.BeginHoldingAsync(db.Database, root, key, now, cancellationToken);
            await SaveNodeSql.WriteAndCommitAsync(db.Database, root, key, Updated(stored, updates), now, cancellationToken);
            committed = true;
        }
        finally
        {
            if (!committed)
            {
                await SaveNodeSql.RollbackAsync(db.Database);
            }
        }
    }

    /// <summary>
    /// Answers the text the new row holds without reading it again, which relies on the caller's
    /// transaction keeping other writers out. The row starts at version 0 and the write that
    /// follows makes it 1, the same as a newly imported node.
    /// </summary>
    private async Task<string> MakeEmptyAsync(SaveRoot root, string key, long now, CancellationToken cancellationToken)
    {
        await SaveNodeSql.InsertEmptyAsync(db.Database, root, key, now, cancellationToken);
        return "null";
    }

    /// <summary>The node's JSON after the update, within the limits.</summary>
    private string Updated(string stored, IReadOnlyList<(string[] Path, JsonNode? Value)> updates)
    {
        // Stored text that is not a JSON map, "null" included, reaches Apply as null, so the
        // update starts from nothing.
        JsonObject? updated = SaveTree.Apply(SaveTree.Parse(stored) as JsonObject, updates);
        // If nothing is left after the update, the row stays and holds "null"; it is not deleted.
        string json = updated?.ToJsonString() ?? "null";
        Check(updated, json);
        return json;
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
                    // The row is tracked by the context, so setting its properties is enough for
                    // SaveChanges to write them.
                    stored.Json = json;
                    stored.Version++;
                    stored.UpdatedAt = now;
                }
            }

            await db.SaveChangesAsync(cancellationToken);
        }
    }

    /// <summary>
    /// Judges the whole resulting node, not just the update, so a small change can be refused on a
    /// nearly full node. Both limits are inclusive: with MaxDepth at 10, depth 10 passes and 11 is
    /// refused. Size is counted in UTF-8 bytes of the text to be stored, not in characters.
    /// </summary>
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
