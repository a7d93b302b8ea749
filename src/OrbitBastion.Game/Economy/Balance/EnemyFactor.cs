/*
 * Filled by JSON name, once for damage and once for health, with BalanceDocumentReader checking
 * each number on its own from 0 to 1000000.
 */
using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>The growth curve of enemy health or damage over the waves.</summary>
public sealed class EnemyFactor
{
    [JsonPropertyName("add_number")]
    public float AddNumber { get; set; }

    [JsonPropertyName("base_ap_number")]
    public float BaseApNumber { get; set; }

    [JsonPropertyName("base_ap_difference")]
    public float BaseApDifference { get; set; }

    [JsonPropertyName("leap_ap_number")]
    public float LeapApNumber { get; set; }

    [JsonPropertyName("leap_ap_difference")]
    public float LeapApDifference { get; set; }

    /// <summary>
    /// The reader takes only whole numbers here: 2.5 gives way to the built-in value, while 0 is
    /// accepted.
    /// </summary>
    [JsonPropertyName("leap_each_wave")]
    public int LeapEachWave { get; set; }
}
