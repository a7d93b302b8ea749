using System.Globalization;
using System.Text;
using Microsoft.EntityFrameworkCore;
using OrbitBastion.Server.Observability;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Game;

/// <summary>
/// Stores event packs, each once per player and nonce: the pack's row is claimed first, and a pack whose
/// nonce is already there (stored earlier, or by a copy arriving at the same moment) adds nothing.
/// The runs stay in the pack's row; the players' bests per mode and period, which the rankings read, follow them.
/// </summary>
public sealed class EventStore(GameDb db, StoreWriteGate writeGate, SqlitePackWriter sqliteWriter, ServerMetrics metrics, TimeProvider clock)
{
    /// <summary>Stores the pack unless it is there already; true when this call stored it. Returns once it is committed.</summary>
    public async Task<bool> StoreAsync(string userId, EventPackBody pack, CancellationToken cancellationToken)
    {
        DateTimeOffset received = clock.GetUtcNow();
        bool stored;
        if (db.Database.IsSqlite())
        {
            stored = await sqliteWriter.StoreAsync(new PendingPack(userId, pack, received));
        }
        else
        {
            using (await writeGate.EnterAsync(cancellationToken))
            {
                await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
                stored = await WriteAsync(db, userId, pack, received, cancellationToken);
                await transaction.CommitAsync(cancellationToken);
            }
        }

        if (stored)
        {
            metrics.PacksStored.Inc();
            metrics.EventsStored.Inc(pack.Runs.Count);
        }

        return stored;
    }

    /// <summary>A run reported from the future counts as played when it arrived.</summary>
    public static DateTimeOffset PlayedAt(ReportedRun run, DateTimeOffset received) => run.Time > received ? received : run.Time;

    /// <summary>One pack inside the caller's PostgreSQL transaction; false when its nonce was there already.</summary>
    internal static async Task<bool> WriteAsync(GameDb db, string userId, EventPackBody pack, DateTimeOffset received, CancellationToken cancellationToken)
    {
        long receivedAt = received.ToUnixTimeMilliseconds();
        // A copy of the same pack in another request waits here until the first one commits, then finds it.
        string runs = RunsJson(pack, received);
        int claimed = await db.Database.ExecuteSqlAsync(
            $"INSERT INTO event_packs (user_id, nonce, event_count, runs, received_at) VALUES ({userId}, {pack.NonceKey}, {pack.Runs.Count}, {runs}, {receivedAt}) ON CONFLICT (user_id, nonce) DO NOTHING",
            cancellationToken);
        if (claimed == 0)
        {
            return false;
        }

        await UpsertBestsAsync(db, userId, pack, received, cancellationToken);
        return true;
    }

    /// <summary>The runs as the pack's row keeps them.</summary>
    internal static string RunsJson(EventPackBody pack, DateTimeOffset received)
    {
        var runs = new StringBuilder(pack.Runs.Count * 40).Append('[');
        foreach (ReportedRun run in pack.Runs)
        {
            runs.Append(runs.Length == 1 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"[{(int)run.Mode},{run.Value},{run.Kills},{run.Palladium},{PlayedAt(run, received).ToUnixTimeMilliseconds()}]");
        }

        return runs.Append(']').ToString();
    }

    /// <summary>The pack's best per mode and period goes in only where it beats the stored best (higher, or equal and earlier).</summary>
    private static Task<int> UpsertBestsAsync(GameDb db, string userId, EventPackBody pack, DateTimeOffset received, CancellationToken cancellationToken)
    {
        Dictionary<(GameMode Mode, RankingPeriod Period, long Start), (int Value, long ReachedAt)> bests = BestsOf(pack, received);
        var sql = new StringBuilder("INSERT INTO player_bests (mode, period, period_start, user_id, value, reached_at) VALUES ");
        var values = new List<object>(bests.Count * 6);
        foreach (((GameMode mode, RankingPeriod period, long start), (int value, long reachedAt)) in bests)
        {
            int p = values.Count;
            sql.Append(p == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"({{{p}}}, {{{p + 1}}}, {{{p + 2}}}, {{{p + 3}}}, {{{p + 4}}}, {{{p + 5}}})");
            values.AddRange([(short)mode, (short)period, start, userId, value, reachedAt]);
        }

        sql.Append(" ON CONFLICT (mode, period, period_start, user_id) DO UPDATE SET value = excluded.value, reached_at = excluded.reached_at")
            .Append(" WHERE excluded.value > player_bests.value OR (excluded.value = player_bests.value AND excluded.reached_at < player_bests.reached_at)");
        return db.Database.ExecuteSqlRawAsync(sql.ToString(), values, cancellationToken);
    }

    /// <summary>The pack's best run per mode and period: the highest value, and of equal values the earliest.</summary>
    internal static Dictionary<(GameMode Mode, RankingPeriod Period, long Start), (int Value, long ReachedAt)> BestsOf(EventPackBody pack, DateTimeOffset received)
    {
        var bests = new Dictionary<(GameMode Mode, RankingPeriod Period, long Start), (int Value, long ReachedAt)>();
        foreach (ReportedRun run in pack.Runs)
        {
            DateTimeOffset played = PlayedAt(run, received);
            long reachedAt = played.ToUnixTimeMilliseconds();
            foreach (RankingPeriod period in RankingPeriods.All)
            {
                var key = (run.Mode, period, RankingPeriods.StartOf(period, played));
                if (!bests.TryGetValue(key, out var best) || run.Value > best.Value || (run.Value == best.Value && reachedAt < best.ReachedAt))
                {
                    bests[key] = (run.Value, reachedAt);
                }
            }
        }

        return bests;
    }
}
