using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>A cost curve as the document gives it.</summary>
public sealed class Coast
{
    [JsonPropertyName("base")]
    public int Base { get; set; }

    [JsonPropertyName("add")]
    public int Add { get; set; }

    [JsonPropertyName("step")]
    public int Step { get; set; }
}
