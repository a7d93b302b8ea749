using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>
/// Where this build's servers and community live. They come from the resource "Config/deployment" so a
/// deployment changes them without a new build; the loopback values serve a local server.
/// </summary>
public sealed class DeploymentSettings
{
    public const string ResourcePath = "Config/deployment";

    /// <summary>The game's API host, without a scheme.</summary>
    [JsonPropertyName("api_host")]
    public string ApiHost { get; init; } = "127.0.0.1:5080";

    /// <summary>The static file server of the level database, without a scheme.</summary>
    [JsonPropertyName("levels_db_host")]
    public string LevelsDbHost { get; init; } = "127.0.0.1:5080";

    /// <summary>How long a call to the game server waits for its answer before the next host is tried.</summary>
    [JsonPropertyName("api_request_timeout_seconds")]
    public double ApiRequestTimeoutSeconds { get; init; } = 15;

    /// <summary>The full link of the players' community; empty when the build has none.</summary>
    [JsonPropertyName("discord_url")]
    public string DiscordUrl { get; init; } = string.Empty;

    /// <summary>The settings of the resource, or the loopback ones when it is missing or unreadable.</summary>
    public static DeploymentSettings Load(ResourceStore resources)
    {
        string? text = resources.LoadText(ResourcePath);
        if (text is null)
        {
            return new DeploymentSettings();
        }

        try
        {
            return JsonSerializer.Deserialize<DeploymentSettings>(text) ?? new DeploymentSettings();
        }
        catch (JsonException)
        {
            return new DeploymentSettings();
        }
    }
}
