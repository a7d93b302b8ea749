using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>The palladium cost of permanent levels and the credit cost of battle-only levels.</summary>
public sealed class Coasts
{
    [JsonPropertyName("const")]
    public Coast? Const { get; set; }

    [JsonPropertyName("temp")]
    public Coast? Temp { get; set; }
}
