using System.Text.Json.Serialization;
using OrbitBastion.Game.Economy;

namespace OrbitBastion.Game.Ads;

/// <summary>One position the server pays for: how much of which currency, and from when.</summary>
public sealed class DonatedPlacement
{
    [JsonPropertyName("position")]
    public string? Position { get; set; }

    [JsonPropertyName("value")]
    public int Value { get; set; }

    // The server may write the currency as its number or its name.
    [JsonPropertyName("currency")]
    [JsonConverter(typeof(JsonStringEnumConverter<Currency>))]
    public Currency Currency { get; set; }

    [JsonPropertyName("available_from")]
    public DateTimeOffset AvailableFrom { get; set; }
}
