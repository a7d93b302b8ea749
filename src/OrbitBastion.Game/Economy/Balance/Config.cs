using System.Text.Json;
using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>The balance document: enemy growth and every upgrade's values and costs.</summary>
public sealed class Config
{
    [JsonPropertyName("enemies")]
    public Enemies? Enemies { get; set; }

    [JsonPropertyName("upgrades")]
    public Upgrades? Upgrades { get; set; }

    /// <summary>Parses a balance document; text that is not a balance document throws <see cref="JsonException"/>.</summary>
    public static Config FromJson(string json) =>
        JsonSerializer.Deserialize<Config>(json, Converter.Settings) ?? throw new JsonException("The balance document is empty.");
}
