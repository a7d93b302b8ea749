using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitBastion.Engine.Resources;

namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>
/// Where this build's servers and community live. They come from the resource "Config/deployment" so a
/// deployment changes them without a new build; the loopback values serve a local server.
/// </summary>
public sealed record DeploymentSettings
{
    public const string ResourcePath = "Config/deployment";

    /// <summary>The local game server every host points at unless the deployment says otherwise.</summary>
    public const string LoopbackServer = "http://127.0.0.1:5080";

    /// <summary>The game's API host; without a scheme it means https.</summary>
    [JsonPropertyName("api_host")]
    public string ApiHost { get; init; } = LoopbackServer;

    /// <summary>The static file server of the level database.</summary>
    [JsonPropertyName("levels_db_host")]
    public string LevelsDbHost { get; init; } = LoopbackServer;

    /// <summary>The full link of the players' community; empty when the build has none.</summary>
    [JsonPropertyName("discord_url")]
    public string DiscordUrl { get; init; } = string.Empty;

    /// <summary>The authentication service.</summary>
    [JsonPropertyName("auth_host")]
    public string AuthHost { get; init; } = LoopbackServer;

    /// <summary>The cloud database of the signed-in players' progress.</summary>
    [JsonPropertyName("cloud_db_host")]
    public string CloudDbHost { get; init; } = LoopbackServer;

    /// <summary>The older cloud database whose nodes are keyed by device.</summary>
    [JsonPropertyName("legacy_cloud_db_host")]
    public string LegacyCloudDbHost { get; init; } = LoopbackServer;

    /// <summary>The remote configuration service.</summary>
    [JsonPropertyName("config_host")]
    public string ConfigHost { get; init; } = LoopbackServer;

    /// <summary>The OpenID Connect issuer of the provider sign-in.</summary>
    [JsonPropertyName("signin_issuer")]
    public string SignInIssuer { get; init; } = LoopbackServer;

    /// <summary>The game's client id at that issuer.</summary>
    [JsonPropertyName("signin_client_id")]
    public string SignInClientId { get; init; } = "orbit-bastion-desktop";

    /// <summary>How long the provider sign-in waits for the browser before it counts as cancelled.</summary>
    [JsonPropertyName("signin_timeout_seconds")]
    public double SignInTimeoutSeconds { get; init; } = 180;

    /// <summary>How long one request to a hosted service may take before it counts as a lost connection.</summary>
    [JsonPropertyName("request_timeout_seconds")]
    public double RequestTimeoutSeconds { get; init; } = 10;

    /// <summary>Every host pointed at one server for this run (the "--server" flag).</summary>
    public DeploymentSettings WithServer(string server) => this with
    {
        ApiHost = server,
        LevelsDbHost = server,
        AuthHost = server,
        CloudDbHost = server,
        LegacyCloudDbHost = server,
        ConfigHost = server,
        SignInIssuer = server,
    };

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
