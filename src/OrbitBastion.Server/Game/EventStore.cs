using System.Globalization;
using System.Text;
using Microsoft.EntityFrameworkCore;
using OrbitBastion.Server.Observability;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Game;

/// <summary>
/// Stores event packs, each once per player and nonce: the pack's row is claimed first, and a pack whose
/// nonce is already there (stored earlier, or by a copy arriving at the same moment) adds nothing.
/// The runs go in with the players' bests per mode and period, which is what the rankings read.
/// </summary>
public sealed class EventStore(GameDb db, StoreWriteGate writeGate, ServerMetrics metrics, TimeProvider clock)
{
    /// <summary>Stores the pack unless it is there already; true when this call stored it.</summary>
    public async Task<bool> StoreAsync(string userId, EventPackBody pack, CancellationToken cancellationToken)
    {
        DateTimeOffset received = clock.GetUtcNow();
        long receivedAt = received.ToUnixTimeMilliseconds();
        using (await writeGate.EnterAsync(cancellationToken))
        {
            await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
            // A copy of the same pack in another request waits here until the first one commits, then finds it.
            int claimed = await db.Database.ExecuteSqlAsync(
                $"INSERT INTO event_packs (user_id, nonce, event_count, received_at) VALUES ({userId}, {pack.NonceKey}, {pack.Runs.Count}, {receivedAt}) ON CONFLICT (user_id, nonce) DO NOTHING",
                cancellationToken);
            if (claimed == 0)
            {
                return false;
            }

            await InsertRunsAsync(userId, pack, received, cancellationToken);
            await UpsertBestsAsync(userId, pack, received, cancellationToken);
            await transaction.CommitAsync(cancellationToken);
        }

        metrics.PacksStored.Inc();
        metrics.EventsStored.Inc(pack.Runs.Count);
        return true;
    }

    /// <summary>A run reported from the future counts as played when it arrived.</summary>
    public static DateTimeOffset PlayedAt(ReportedRun run, DateTimeOffset received) => run.Time > received ? received : run.Time;

    private Task<int> InsertRunsAsync(string userId, EventPackBody pack, DateTimeOffset received, CancellationToken cancellationToken)
    {
        var sql = new StringBuilder("INSERT INTO runs (user_id, pack_nonce, mode, value, kills, palladium, played_at) VALUES ");
        var values = new List<object>(pack.Runs.Count * 7);
        for (int i = 0; i < pack.Runs.Count; i++)
        {
            ReportedRun run = pack.Runs[i];
            int p = values.Count;
            sql.Append(i == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"({{{p}}}, {{{p + 1}}}, {{{p + 2}}}, {{{p + 3}}}, {{{p + 4}}}, {{{p + 5}}}, {{{p + 6}}})");
            values.AddRange([userId, pack.NonceKey, (short)run.Mode, run.Value, run.Kills, run.Palladium, PlayedAt(run, received).ToUnixTimeMilliseconds()]);
        }

        return db.Database.ExecuteSqlRawAsync(sql.ToString(), values, cancellationToken);
    }

    /// <summary>The pack's best per mode and period goes in only where it beats the stored best (higher, or equal and earlier).</summary>
    private Task<int> UpsertBestsAsync(string userId, EventPackBody pack, DateTimeOffset received, CancellationToken cancellationToken)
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
}
