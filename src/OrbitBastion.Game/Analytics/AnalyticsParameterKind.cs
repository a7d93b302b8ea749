using System.Diagnostics.CodeAnalysis;

namespace OrbitBastion.Game.AnalyticsEvents;

/// <summary>The value kinds the analytics service takes.</summary>
[SuppressMessage("Naming", "CA1720", Justification = "The kinds are named after the values the event line carries.")]
public enum AnalyticsParameterKind
{
    Text,
    Integer,
    Double,
}
