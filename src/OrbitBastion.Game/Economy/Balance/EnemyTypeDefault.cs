using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>Base strength and pay of one enemy type; the document gives them as decimal text.</summary>
public sealed class EnemyTypeDefault
{
    [JsonPropertyName("health")]
    public float Health { get; set; }

    [JsonPropertyName("damage")]
    public float Damage { get; set; }

    [JsonPropertyName("credits")]
    public float Credits { get; set; }

    [JsonPropertyName("palladium")]
    public float Palladium { get; set; }
}
