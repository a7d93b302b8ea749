/*
 * Carries event packs from concurrent requests to SQLite through a channel read by one loop.
 * StoreAsync queues a pack and returns a task; WriteLoopAsync gathers what is waiting, and
 * WriteTogetherAsync claims the rows, writes the bests, commits, and only then completes the
 * tasks. If a batch fails, its packs are written one by one, so each gets its own result or
 * exception. Nothing is written until StartAsync has started the loop, and StopAsync closes the
 * queue before waiting for it.
 */
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Threading.Channels;
using Microsoft.EntityFrameworkCore;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Game;

public sealed record PendingPack(string UserId, EventPackBody Pack, DateTimeOffset Received)
{
    /// <summary>
    /// True when the pack was stored, false when its nonce was already there, or the exception that
    /// stopped it. Continuations run asynchronously so that a request's follow-up work does not run
    /// on the write loop and hold up the next batch.
    /// </summary>
    public TaskCompletionSource<bool> Stored { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>
/// SQLite has one writer, and each commit costs about as much as a whole pack. Packs that arrive while a
/// commit runs are written together in the next transaction through statements prepared once for the lot,
/// and each request is answered once its pack is committed. On shutdown the queue is written out first.
/// </summary>
public sealed class SqlitePackWriter(IServiceScopeFactory scopes, StoreWriteGate writeGate, ILogger<SqlitePackWriter> logger) : IHostedService
{
    /// <summary>
    /// Bounds one transaction: with 300 packs waiting, the loop commits 128, 128 and 44.
    /// </summary>
    private const int MaxPacksPerCommit = 128;

    /// <summary>
    /// Unbounded, so TryWrite fails only once the queue is closed. SingleReader holds because
    /// WriteLoopAsync alone reads; a second reader would break that promise.
    /// </summary>
    private readonly Channel<PendingPack> _queue = Channel.CreateUnbounded<PendingPack>(new UnboundedChannelOptions { SingleReader = true });
    private Task? _loop;

    /// <summary>
    /// The task has no cancellation: a pack once queued is written even if its request is aborted.
    /// </summary>
    public Task<bool> StoreAsync(PendingPack pending)
    {
        if (!_queue.Writer.TryWrite(pending))
        {
            throw new InvalidOperationException("The server is stopping and takes no more packs.");
        }

        return pending.Stored.Task;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // The start-up token is kept out of the loop, which ends only when the queue is closed and
        // empty.
        _loop = Task.Run(WriteLoopAsync, CancellationToken.None);
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        // Closing comes first: new packs are refused, while the loop still drains those queued.
        // The token only ends the wait, not the loop.
        _queue.Writer.TryComplete();
        if (_loop is not null)
        {
            await _loop.WaitAsync(cancellationToken);
        }
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingPack>(MaxPacksPerCommit);
        while (await _queue.Reader.WaitToReadAsync())
        {
            // Takes what is there without waiting for more, so a lone pack is committed at once
            // and batches grow only under load.
            while (batch.Count < MaxPacksPerCommit && _queue.Reader.TryRead(out PendingPack? pending))
            {
                batch.Add(pending);
            }

            try
            {
                await WriteTogetherAsync(batch);
            }
            catch (Exception failure)
            {
                // One bad pack must not fail its neighbours: write each alone, each answered on its own.
                Observability.Log.PackBatchFailed(logger, failure, batch.Count);
                foreach (PendingPack pending in batch)
                {
                    try
                    {
                        await WriteTogetherAsync([pending]);
                    }
                    catch (Exception alone)
                    {
                        pending.Stored.TrySetException(alone);
                    }
                }
            }

            // The list is reused, so it must be emptied after success and failure alike, or the
            // next round would write these packs again.
            batch.Clear();
        }
    }

    /// <summary>
    /// Writes the batch in one transaction. An exception before the commit rolls all of it back and
    /// leaves the tasks open, which lets the loop try the packs singly.
    /// </summary>
    private async Task WriteTogetherAsync(List<PendingPack> batch)
    {
        var results = new bool[batch.Count];
        // The writer is a singleton, so it takes a database context from a fresh scope for each
        // transaction instead of holding one.
        await using (AsyncServiceScope scope = scopes.CreateAsyncScope())
        {
            GameDb db = scope.ServiceProvider.GetRequiredService<GameDb>();
            using (await writeGate.EnterAsync(CancellationToken.None))
            {
                // Opened explicitly because the raw commands below use the connection directly,
                // without EF Core opening it for them.
                await db.Database.OpenConnectionAsync();
                try
                {
                    DbConnection connection = db.Database.GetDbConnection();
                    await using DbTransaction transaction = await connection.BeginTransactionAsync();
                    await using var commands = new PackCommands(connection, transaction);
                    for (int i = 0; i < batch.Count; i++)
                    {
                        // Two copies of a pack in one batch are handled here too: the second finds
                        // the row of the first within the transaction and gets false.
                        results[i] = await commands.ClaimAsync(batch[i]);
                    }

                    await commands.WriteBestsAsync();

                    await transaction.CommitAsync();
                }
                finally
                {
                    await db.Database.CloseConnectionAsync();
                }
            }
        }

        // Answers go out only after the commit and after the gate is released, so a true result
        // means the pack is stored.
        for (int i = 0; i < batch.Count; i++)
        {
            batch[i].Stored.TrySetResult(results[i]);
        }
    }

    /// <summary>
    /// The statements of a batch, prepared once: each pack claims its row (with its runs); the bests of all the
    /// packs stored go in together as one JSON list SQLite reads itself, row after row, so a player's two packs
    /// in one batch compare like two batches would.
    /// </summary>
    private sealed class PackCommands : IAsyncDisposable
    {
        private readonly DbCommand _claim;
        private readonly DbCommand _bests;

        public PackCommands(DbConnection connection, DbTransaction transaction)
        {
            // The parameter names stand in the order in which ClaimAsync passes its values.
            _claim = Command(connection, transaction,
                "INSERT INTO event_packs (user_id, nonce, event_count, runs, received_at) VALUES ($user, $nonce, $count, $runs, $received) ON CONFLICT (user_id, nonce) DO NOTHING",
                "$user", "$nonce", "$count", "$runs", "$received");
            // Each list element is an array whose items 0 to 5 fill the columns in order. SQLite
            // needs the WHERE true to tell ON CONFLICT from a join's ON after a SELECT. A stored
            // 500 reached at 2000 gives way to 500 reached at 1000, but not to 499.
            _bests = Command(connection, transaction,
                "INSERT INTO player_bests (mode, period, period_start, user_id, value, reached_at) "
                + "SELECT value ->> 0, value ->> 1, value ->> 2, value ->> 3, value ->> 4, value ->> 5 FROM json_each($list) WHERE true "
                + "ON CONFLICT (mode, period, period_start, user_id) DO UPDATE SET value = excluded.value, reached_at = excluded.reached_at "
                + "WHERE excluded.value > player_bests.value OR (excluded.value = player_bests.value AND excluded.reached_at < player_bests.reached_at)",
                "$list");
        }

        /// <summary>
        /// Collects the bests of the batch's packs. A length of 1 means only the bracket is there,
        /// which decides both the comma and whether there is anything to write.
        /// </summary>
        private readonly StringBuilder _bestsList = new("[");

        public async Task<bool> ClaimAsync(PendingPack pending)
        {
            EventPackBody pack = pending.Pack;
            Set(_claim, pending.UserId, pack.NonceKey, pack.Runs.Count, EventStore.RunsJson(pack, pending.Received), pending.Received.ToUnixTimeMilliseconds());
            // No row inserted means the nonce is known. Returning here keeps the repeated pack's
            // runs out of the bests.
            if (await _claim.ExecuteNonQueryAsync() == 0)
            {
                return false;
            }

            foreach (((GameMode mode, RankingPeriod period, long start), (int value, long reachedAt)) in EventStore.BestsOf(pack, pending.Received))
            {
                // The user id is a UUID the server made: nothing in it needs escaping inside the JSON text.
                _bestsList.Append(_bestsList.Length == 1 ? "" : ",").Append(CultureInfo.InvariantCulture,
                    $"[{(int)mode},{(int)period},{start},\"{pending.UserId}\",{value},{reachedAt}]");
            }

            return true;
        }

        /// <summary>
        /// Call once, after the last claim: it closes the JSON list, and anything appended later
        /// would make it invalid.
        /// </summary>
        public async Task WriteBestsAsync()
        {
            // Nothing to write when each pack was a repeat or had no runs.
            if (_bestsList.Length == 1)
            {
                return;
            }

            Set(_bests, _bestsList.Append(']').ToString());
            await _bests.ExecuteNonQueryAsync();
        }

        public async ValueTask DisposeAsync()
        {
            await _claim.DisposeAsync();
            await _bests.DisposeAsync();
        }

        /// <summary>
        /// Adds the parameters in the order of the names, which Set relies on, and prepares the
        /// statement for repeated use with new values.
        /// </summary>
        private static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql, params string[] names)
        {
            DbCommand command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            foreach (string name in names)
            {
                DbParameter parameter = command.CreateParameter();
                parameter.ParameterName = name;
                command.Parameters.Add(parameter);
            }

            command.Prepare();
            return command;
        }

        /// <summary>
        /// Assigns by position, not by name: a value out of order would land in another column.
        /// </summary>
        private static void Set(DbCommand command, params object[] values)
        {
            for (int i = 0; i < values.Length; i++)
            {
                command.Parameters[i].Value = values[i];
            }
        }
    }
}
