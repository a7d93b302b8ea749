using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitBastion.Engine.Logging;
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

    /// <summary>
    /// The key the game server knows this build's reward placements by: nine lowercase hexadecimal
    /// characters. Empty when the deployment names none, and then no placement is offered.
    /// </summary>
    [JsonPropertyName("ad_app_key")]
    public string AdAppKey { get; init; } = string.Empty;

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

    /// <summary>
    /// The settings of the resource, setting by setting: one that is missing, of the wrong type or no host
    /// (no link, for the community) keeps its loopback default, with a warning naming it.
    /// </summary>
    public static DeploymentSettings Load(ResourceStore resources, Log? log = null)
    {
        string? text = resources.LoadText(ResourcePath);
        var defaults = new DeploymentSettings();
        if (text is null)
        {
            return defaults;
        }

        JsonElement root;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = document.RootElement.Clone();
        }
        catch (JsonException exception)
        {
            log?.Warning($"Deployment settings {ResourcePath} are not valid JSON ({exception.Message}); the loopback ones are used");
            return defaults;
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            log?.Warning($"Deployment settings {ResourcePath} are no JSON object; the loopback ones are used");
            return defaults;
        }

        return new DeploymentSettings
        {
            ApiHost = Read(root, "api_host", defaults.ApiHost, IsHost, log),
            LevelsDbHost = Read(root, "levels_db_host", defaults.LevelsDbHost, IsHost, log),
            DiscordUrl = Read(root, "discord_url", defaults.DiscordUrl, IsLinkOrNone, log),
            AuthHost = Read(root, "auth_host", defaults.AuthHost, IsHost, log),
            CloudDbHost = Read(root, "cloud_db_host", defaults.CloudDbHost, IsHost, log),
            LegacyCloudDbHost = Read(root, "legacy_cloud_db_host", defaults.LegacyCloudDbHost, IsHost, log),
            ConfigHost = Read(root, "config_host", defaults.ConfigHost, IsHost, log),
            SignInIssuer = Read(root, "signin_issuer", defaults.SignInIssuer, IsHost, log),
            SignInClientId = Read(root, "signin_client_id", defaults.SignInClientId, id => id.Length is > 0 and <= 200 && !id.Any(char.IsControl), log),
            SignInTimeoutSeconds = ReadSeconds(root, "signin_timeout_seconds", defaults.SignInTimeoutSeconds, 3600, log),
            RequestTimeoutSeconds = ReadSeconds(root, "request_timeout_seconds", defaults.RequestTimeoutSeconds, 600, log),
            AdAppKey = Read(root, "ad_app_key", defaults.AdAppKey, IsAdAppKey, log),
        };
    }

    /// <summary>A host name or address with an optional port, or a full http(s) address of one.</summary>
    public static bool IsHost(string value)
    {
        string candidate = value.Contains("://", StringComparison.Ordinal) ? value : "https://" + value;
        return value.Trim().Length == value.Length && value.Length > 0
            && Uri.TryCreate(candidate, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
            && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment) && string.IsNullOrEmpty(uri.UserInfo);
    }

    public static bool IsAdAppKey(string value) => value.Length == 9 && value.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    private static bool IsLinkOrNone(string value) =>
        value.Length == 0 || (Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https");

    /// <summary>A time-out from one second up to <paramref name="maximum"/>.</summary>
    private static double ReadSeconds(JsonElement root, string name, double fallback, double maximum, Log? log)
    {
        if (!root.TryGetProperty(name, out JsonElement value))
        {
            return fallback;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double seconds) && seconds >= 1 && seconds <= maximum)
        {
            return seconds;
        }

        log?.Warning($"Deployment setting {name} = {value.GetRawText()} is no time from 1 to {maximum} seconds; {fallback} is used");
        return fallback;
    }

    private static string Read(JsonElement root, string name, string fallback, Func<string, bool> valid, Log? log)
    {
        if (!root.TryGetProperty(name, out JsonElement value))
        {
            return fallback;
        }

        string? text = null;
        try
        {
            text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (InvalidOperationException)
        {
            // Not valid text; reported below.
        }

        if (text is not null && valid(text))
        {
            return text;
        }

        string shown = value.GetRawText();
        log?.Warning($"Deployment setting {name} = {(shown.Length <= 60 ? shown : shown[..60] + "…")} is not usable; {(fallback.Length == 0 ? "none" : fallback)} is used");
        return fallback;
    }
}
