using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>An upgrade's value curve; a <see cref="Max"/> of 0 means no maximum.</summary>
public sealed class Value
{
    [JsonPropertyName("base")]
    public float Base { get; set; }

    [JsonPropertyName("add")]
    public float Add { get; set; }

    [JsonPropertyName("step")]
    public float Step { get; set; }

    [JsonPropertyName("max")]
    public float Max { get; set; }
}
