using System.Text.Json;
using System.Text.Json.Serialization;
using OrbitBastion.Engine.Logging;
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

    /// <summary>The full link of the players' community; empty when the build has none.</summary>
    [JsonPropertyName("discord_url")]
    public string DiscordUrl { get; init; } = string.Empty;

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

    private static bool IsLinkOrNone(string value) =>
        value.Length == 0 || (Uri.TryCreate(value, UriKind.Absolute, out Uri? uri) && uri.Scheme is "http" or "https");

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
