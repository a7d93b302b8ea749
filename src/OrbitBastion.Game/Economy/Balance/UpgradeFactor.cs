using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>One upgrade's value curve and its two cost rules.</summary>
public sealed class UpgradeFactor
{
    [JsonPropertyName("value")]
    public Value? Value { get; set; }

    [JsonPropertyName("coasts")]
    public Coasts? Coasts { get; set; }
}
