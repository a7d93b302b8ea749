/*
 * Holds the wave-size numbers, which BalanceDocumentReader replaces together with the built-in
 * ones unless 1 ≤ min ≤ max ≤ 200 and increase_period ≥ 1.
 */
using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>Wave sizes of the unlimited mode.</summary>
public sealed class EnemyCount
{
    [JsonPropertyName("min")]
    public int Min { get; set; }

    [JsonPropertyName("max")]
    public int Max { get; set; }

    [JsonPropertyName("increase_period")]
    public int IncreasePeriod { get; set; }
}
