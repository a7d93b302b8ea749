namespace OrbitBastion.Game.AnalyticsEvents;

/// <summary>The analytics service: takes named events with typed parameters for the current user; delivery is its own concern.</summary>
public interface IAnalyticsService
{
    /// <summary>Sends one event; <paramref name="parameters"/> is only read during the call.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>The user the following events belong to (null: not signed in).</summary>
    void SetUserId(string? userId);
}
