using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>How kill rewards grow with the waves of the unlimited mode.</summary>
public sealed class EnemyRewards
{
    [JsonPropertyName("period")]
    public int Period { get; set; }

    [JsonPropertyName("addition_percent")]
    public float AdditionPercent { get; set; }
}
