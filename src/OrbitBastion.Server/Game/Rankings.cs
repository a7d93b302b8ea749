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

        List<RatingUser> top = await board
            .OrderByDescending(b => b.Value).ThenBy(b => b.ReachedAt).ThenBy(b => b.UserId)
            .Take(options.TopCount)
            .Join(db.Users, b => b.UserId, u => u.Id, (b, u) => new { b.Value, b.ReachedAt, b.UserId, u.NickName })
            .OrderByDescending(r => r.Value).ThenBy(r => r.ReachedAt).ThenBy(r => r.UserId)
            .Select(r => new RatingUser(r.Value, r.NickName))
            .ToListAsync(cancellationToken);

        string? nickName = await db.Users.AsNoTracking().Where(u => u.Id == userId).Select(u => u.NickName).SingleOrDefaultAsync(cancellationToken);
        PlayerBest? mine = await board.SingleOrDefaultAsync(b => b.UserId == userId, cancellationToken);
        if (mine is null)
        {
            return new RatingAnswer(top, new RatingPlayer(-1, 0, nickName));
        }

        int ahead = await board.CountAsync(
            b => b.Value > mine.Value
                 || (b.Value == mine.Value && b.ReachedAt < mine.ReachedAt)
                 || (b.Value == mine.Value && b.ReachedAt == mine.ReachedAt && b.UserId.CompareTo(mine.UserId) < 0),
            cancellationToken);
        return new RatingAnswer(top, new RatingPlayer(ahead + 1, mine.Value, nickName));
    }
}
