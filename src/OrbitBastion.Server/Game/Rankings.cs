using System.Text.Json.Serialization;
using Microsoft.EntityFrameworkCore;
using OrbitBastion.Server.Options;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Game;

public sealed record RatingUser(
    [property: JsonPropertyName("Value")] int Value,
    [property: JsonPropertyName("NickName")] string? NickName);

public sealed record RatingPlayer(
    [property: JsonPropertyName("Position")] int Position,
    [property: JsonPropertyName("Value")] int Value,
    [property: JsonPropertyName("NickName")] string? NickName);

public sealed record RatingAnswer(
    [property: JsonPropertyName("Top")] IReadOnlyList<RatingUser> Top,
    [property: JsonPropertyName("You")] RatingPlayer You);

/// <summary>
/// The rating of a mode and period from the players' bests: higher first, and of equal values whoever reached
/// it first. Both the top list and the caller's place are range reads of one index.
/// </summary>
public sealed class Rankings(GameDb db, RankingOptions options, TimeProvider clock)
{
    public async Task<RatingAnswer> GetAsync(string userId, GameMode mode, RankingPeriod period, CancellationToken cancellationToken)
    {
        long start = RankingPeriods.StartOf(period, clock.GetUtcNow());
        IQueryable<PlayerBest> board = db.PlayerBests.AsNoTracking()
            .Where(b => b.Mode == mode && b.Period == period && b.PeriodStart == start);

        var top = await board
            .OrderByDescending(b => b.Value).ThenBy(b => b.ReachedAt).ThenBy(b => b.UserId)
            .Take(options.TopCount)
            .Select(b => new { b.UserId, b.Value })
            .ToListAsync(cancellationToken);

        // The names by key, for the few players shown: cheaper than joining the whole player table.
        List<string> named = [.. top.Select(t => t.UserId).Append(userId).Distinct()];
        Dictionary<string, string?> nickNames = await db.Users.AsNoTracking()
            .Where(u => named.Contains(u.Id))
            .Select(u => new { u.Id, u.NickName })
            .ToDictionaryAsync(u => u.Id, u => u.NickName, cancellationToken);
        List<RatingUser> shown = [.. top.Select(t => new RatingUser(t.Value, nickNames.GetValueOrDefault(t.UserId)))];
        string? nickName = nickNames.GetValueOrDefault(userId);

        PlayerBest? mine = await board.SingleOrDefaultAsync(b => b.UserId == userId, cancellationToken);
        if (mine is null)
        {
            return new RatingAnswer(shown, new RatingPlayer(-1, 0, nickName));
        }

        // Ahead are the higher values, then the equal ones reached earlier (and, at the same moment, by key):
        // each a range of the ranking index.
        int ahead = await board.CountAsync(b => b.Value > mine.Value, cancellationToken)
            + await board.CountAsync(b => b.Value == mine.Value && (b.ReachedAt < mine.ReachedAt || (b.ReachedAt == mine.ReachedAt && b.UserId.CompareTo(mine.UserId) < 0)), cancellationToken);
        return new RatingAnswer(shown, new RatingPlayer(ahead + 1, mine.Value, nickName));
    }
}
