/*
 * Lists the configured reward placements and decides claims against them. ClaimAsync records the
 * claim, lets Judge compare it with the configuration, moves the cooldown mark if it passes, and
 * then writes the final status, all in one transaction under the write gate. The unique pair of
 * user and event id makes a repeat return the stored status without being judged or paid again.
 * Time comes from the server's clock; the client's own time is only recorded.
 */
using System.Text.Json.Serialization;
using Microsoft.EntityFrameworkCore;
using OrbitBastion.Server.Observability;
using OrbitBastion.Server.Options;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Game;

/// <summary>A placement as the game reads it.</summary>
public sealed record DonatedPlacement(
    [property: JsonPropertyName("position")] string Position,
    [property: JsonPropertyName("value")] int Value,
    [property: JsonPropertyName("currency")] string Currency,
    [property: JsonPropertyName("available_from")] DateTimeOffset AvailableFrom);

public sealed record PlacementsAnswer(
    [property: JsonPropertyName("placements")] IReadOnlyList<DonatedPlacement> Placements,
    [property: JsonPropertyName("status")] string Status);

/// <summary>A claim of a reward, as the game sends it.</summary>
public sealed record RewardObtainRequest(
    [property: JsonPropertyName("application_id")] string? ApplicationId,
    [property: JsonPropertyName("placement")] string? Placement,
    [property: JsonPropertyName("reward_value")] long RewardValue,
    [property: JsonPropertyName("currency")] string? Currency,
    [property: JsonPropertyName("datetime")] string? DateTime,
    [property: JsonPropertyName("event_id")] string? EventId);

/// <summary>
/// Donated placements and reward claims. A claim is approved only for a known application and position that
/// is available now, at exactly its value and currency, for an event id not seen before, once the player's
/// cooldown for the position has passed. Every claim is recorded; a repeated event id gets its first answer.
/// </summary>
public sealed class Rewards(GameDb db, StoreWriteGate writeGate, RewardOptions options, ServerMetrics metrics, TimeProvider clock)
{
    /// <summary>
    /// The status texts go out in the answer, are stored with the claim and label the metric.
    /// Changing one would leave old rows, and so the answers to repeated claims, with the former
    /// text.
    /// </summary>
    public const string Approved = "approved";
    public const string UnknownApplication = "unknown_application";
    public const string UnknownPlacement = "unknown_placement";
    public const string NotAvailable = "not_available";
    public const string Mismatch = "mismatch";
    public const string Cooldown = "cooldown";
    /// <summary>
    /// Status of a plain listing; a claim never gets it.
    /// </summary>
    public const string Listed = "ok";

    public static readonly string[] Currencies = ["Credits", "Palladium", "StarOre", "AIMemoryBlock"];

    /// <summary>
    /// Null for a missing or unknown application, which callers tell apart from an empty list.
    /// Placements not available yet are listed too, with their start time.
    /// </summary>
    public IReadOnlyList<DonatedPlacement>? PlacementsOf(string? applicationId) =>
        applicationId is not null && options.Applications.TryGetValue(applicationId, out RewardApplicationOptions? application)
            ? application.Placements.Select(p => new DonatedPlacement(p.Position, p.Value, p.Currency, p.AvailableFrom)).ToList()
            : null;

    public async Task<string> ClaimAsync(string userId, string eventId, RewardObtainRequest claim, CancellationToken cancellationToken)
    {
        // Taken once, before waiting for the gate, so availability, the cooldown and the stored
        // times all use the same moment.
        DateTimeOffset now = clock.GetUtcNow();
        long nowMs = now.ToUnixTimeMilliseconds();
        // Missing texts become empty ones, so the claim can still be recorded and judged instead
        // of failing on a null key in the look-up.
        string applicationId = claim.ApplicationId ?? "";
        string position = claim.Placement ?? "";
        string status;
        using (await writeGate.EnterAsync(cancellationToken))
        {
            // Leaving the block without a commit rolls everything back: after a failure no claim
            // row remains, and the same event id can be sent again.
            await using var transaction = await db.Database.BeginTransactionAsync(cancellationToken);
            // The claim's row first: a second copy of this event id waits for the first and then finds it.
            int recorded = await db.Database.ExecuteSqlAsync(
                $"INSERT INTO reward_claims (user_id, event_id, application_id, position, reward_value, currency, client_time, status, created_at) VALUES ({userId}, {eventId}, {Cut(applicationId, 64)}, {Cut(position, 64)}, {claim.RewardValue}, {Cut(claim.Currency ?? "", 32)}, {Cut(claim.DateTime, 64)}, '', {nowMs}) ON CONFLICT (user_id, event_id) DO NOTHING",
                cancellationToken);
            // Zero rows means the event id is already recorded for this player. The stored status
            // is returned as it stands, and the metric below does not count the repeat.
            if (recorded == 0)
            {
                await transaction.RollbackAsync(cancellationToken);
                return await db.RewardClaims.AsNoTracking()
                    .Where(c => c.UserId == userId && c.EventId == eventId)
                    .Select(c => c.Status)
                    .SingleAsync(cancellationToken);
            }

            // Judge gets the full texts; the cut ones are only for the claim's row.
            status = Judge(applicationId, position, claim, now, out PlacementOptions? placement);
            if (status == Approved)
            {
                // The placement's own cooldown wins over the default. Judge has set the placement
                // whenever it returns Approved.
                long cooldown = (long)(placement!.Cooldown ?? options.DefaultCooldown).TotalMilliseconds;
                // With a cooldown of 60000 ms and now at 1000000, the last approval may be at
                // 940000 or earlier; one at 940001 is still cooling down.
                long lastAllowed = nowMs - cooldown;
                // Paying moves the player's cooldown mark, in one statement, so two claims at once cannot both pass.
                int paid = await db.Database.ExecuteSqlAsync(
                    $"INSERT INTO reward_cooldowns (user_id, application_id, position, last_approved_at) VALUES ({userId}, {applicationId}, {position}, {nowMs}) ON CONFLICT (user_id, application_id, position) DO UPDATE SET last_approved_at = excluded.last_approved_at WHERE reward_cooldowns.last_approved_at <= {lastAllowed}",
                    cancellationToken);
                // A first approval inserts the mark and a later one updates it, one row either
                // way. When the WHERE clause rejects the update, no row changes and the claim ends
                // as Cooldown.
                status = paid == 1 ? Approved : Cooldown;
            }

            // Replaces the empty status of the insert before the commit, so other transactions see
            // the claim only with its final answer.
            await db.RewardClaims.Where(c => c.UserId == userId && c.EventId == eventId)
                .ExecuteUpdateAsync(set => set.SetProperty(c => c.Status, status), cancellationToken);
            await transaction.CommitAsync(cancellationToken);
        }

        metrics.RewardClaims.WithLabels(status).Inc();
        return status;
    }

    /// <summary>
    /// The first check that fails names the status, from application to position to availability to
    /// value and currency. It reads only the configuration; the cooldown is left to the caller
    /// because it needs the database.
    /// </summary>
    private string Judge(string applicationId, string position, RewardObtainRequest claim, DateTimeOffset now, out PlacementOptions? placement)
    {
        placement = null;
        if (!options.Applications.TryGetValue(applicationId, out RewardApplicationOptions? application))
        {
            return UnknownApplication;
        }

        placement = application.Placements.FirstOrDefault(p => p.Position == position);
        if (placement is null)
        {
            return UnknownPlacement;
        }

        // A placement is open from the exact moment of its start time.
        if (placement.AvailableFrom > now)
        {
            return NotAvailable;
        }

        // The value must be equal and the currency may differ in case: for 50 "Credits", a claim
        // of 50 "credits" passes and one of 51 is a Mismatch.
        return placement.Value == claim.RewardValue && string.Equals(placement.Currency, claim.Currency, StringComparison.OrdinalIgnoreCase)
            ? Approved
            : Mismatch;
    }

    /// <summary>
    /// Shortens a text to at most the given number of UTF-16 units for its column; null stays null.
    /// </summary>
    private static string? Cut(string? text, int length) => text is null || text.Length <= length ? text : text[..length];
}
