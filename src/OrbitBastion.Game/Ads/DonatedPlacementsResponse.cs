using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Ads;

/// <summary>The server's placements, with the status of the claim that asked for them.</summary>
public sealed class DonatedPlacementsResponse
{
    [JsonPropertyName("placements")]
    public List<DonatedPlacement>? Placements { get; set; }

    [JsonPropertyName("status")]
    public string? Status { get; set; }
}
