using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Game;

/// <summary>The rating periods, in UTC: all time, the current day, the week from Monday, the calendar month.</summary>
public static class RankingPeriods
{
    public static readonly RankingPeriod[] All = [RankingPeriod.AllTime, RankingPeriod.Day, RankingPeriod.Week, RankingPeriod.Month];

    /// <summary>The query value the game sends: "" (or none) for all time, "day", "week", "month".</summary>
    public static bool TryParse(string? text, out RankingPeriod period)
    {
        period = text switch
        {
            null or "" => RankingPeriod.AllTime,
            "day" => RankingPeriod.Day,
            "week" => RankingPeriod.Week,
            "month" => RankingPeriod.Month,
            _ => (RankingPeriod)(-1),
        };
        return Enum.IsDefined(period);
    }

    /// <summary>Start (Unix ms) of the period holding <paramref name="at"/>; 0 for all time.</summary>
    public static long StartOf(RankingPeriod period, DateTimeOffset at)
    {
        DateTime utc = at.UtcDateTime;
        DateTime day = utc.Date;
        DateTime start = period switch
        {
            RankingPeriod.AllTime => DateTime.UnixEpoch,
            RankingPeriod.Day => day,
            RankingPeriod.Week => day.AddDays(-(((int)day.DayOfWeek + 6) % 7)),
            RankingPeriod.Month => new DateTime(utc.Year, utc.Month, 1, 0, 0, 0, DateTimeKind.Utc),
            _ => throw new ArgumentOutOfRangeException(nameof(period)),
        };
        return new DateTimeOffset(DateTime.SpecifyKind(start, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
    }
}
