/*
 * Holds a backdrop's colours as plain text, from JSON or the built-in schemes, until
 * ColorScheme.SetConfig parses them; nothing is checked here, so a malformed notation surfaces
 * only there, as a clear colour.
 */
using System.Text.Json.Serialization;

namespace OrbitBastion.Game.Presentation;

/// <summary>A backdrop's seven colours as HTML notations ("#RRGGBB"); a level can carry its own.</summary>
public sealed class ColorSchemeConfig
{
    /// <summary>
    /// The attribute fixes the JSON key, so the property can be renamed freely, while changing the
    /// string stops stored data from matching.
    /// </summary>
    [JsonPropertyName("abyss")]
    public string Abyss { get; set; } = string.Empty;

    [JsonPropertyName("nebula")]
    public string Nebula { get; set; } = string.Empty;

    [JsonPropertyName("distantStars")]
    public string DistantStars { get; set; } = string.Empty;

    [JsonPropertyName("starsFirstStart")]
    public string StarsFirstStart { get; set; } = string.Empty;

    [JsonPropertyName("starsFirstEnd")]
    public string StarsFirstEnd { get; set; } = string.Empty;

    [JsonPropertyName("starsSecondStart")]
    public string StarsSecondStart { get; set; } = string.Empty;

    [JsonPropertyName("starsSecondEnd")]
    public string StarsSecondEnd { get; set; } = string.Empty;
}
