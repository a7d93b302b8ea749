using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>How enemies grow in the unlimited mode and what they pay.</summary>
public sealed class Enemies
{
    [JsonPropertyName("count")]
    public EnemyCount? EnemyCount { get; set; }

    /// <summary>Per-type defaults; kept for completeness, the battle takes per-type values from the level database.</summary>
    [JsonPropertyName("types")]
    public Dictionary<string, EnemyTypeDefault>? TypeDefaults { get; set; }

    [JsonPropertyName("rewards")]
    public EnemyRewards? Rewards { get; set; }

    [JsonPropertyName("damage")]
    public EnemyFactor? Damage { get; set; }

    [JsonPropertyName("health")]
    public EnemyFactor? Health { get; set; }
}
