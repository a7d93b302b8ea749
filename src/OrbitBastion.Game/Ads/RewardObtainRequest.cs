using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Ads;

/// <summary>A claim of a placement's reward; the event id lets the server answer a repeated claim the same way.</summary>
public sealed record RewardObtainRequest(
    [property: JsonPropertyName("application_id")] string ApplicationId,
    [property: JsonPropertyName("placement")] string Placement,
    [property: JsonPropertyName("reward_value")] long RewardValue,
    [property: JsonPropertyName("currency")] string Currency,
    [property: JsonPropertyName("datetime")] string DateTime,
    [property: JsonPropertyName("event_id")] string EventId);
