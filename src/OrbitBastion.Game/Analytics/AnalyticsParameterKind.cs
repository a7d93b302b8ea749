namespace OrbitBastion.Game.AnalyticsEvents;

/// <summary>The value kinds the analytics service takes.</summary>
public enum AnalyticsParameterKind
{
    Text,
    Integer,
    Double,
}
