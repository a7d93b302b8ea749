using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Economy.Balance;

/// <summary>Every upgrade's value and cost parameters, by group and upgrade name.</summary>
public sealed class Upgrades
{
    [JsonPropertyName("attack")]
    public Dictionary<string, UpgradeFactor>? Attack { get; set; }

    [JsonPropertyName("protection")]
    public Dictionary<string, UpgradeFactor>? Protection { get; set; }

    [JsonPropertyName("economy")]
    public Dictionary<string, UpgradeFactor>? Economy { get; set; }
}
