/*
 * Fetches the parameters with one GET and flattens the JSON object into text by key. Null stands
 * for both a failed request and an answer that is no object, and LocalRemoteConfigService then
 * keeps its values.
 */
using System.Text.Json.Nodes;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Game.Net;

namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>The activated parameters of the game server's configuration service; offline, nothing.</summary>
public sealed class ServerRemoteConfigSource(ServiceClient client, Log log) : IRemoteConfigSource
{
    public const string ParametersPath = "config/v1/parameters";

    public async Task<IReadOnlyDictionary<string, string>?> FetchAsync()
    {
        try
        {
            JsonNode? answer = await client.SendAsync(HttpMethod.Get, ParametersPath);
            if (answer is not JsonObject parameters)
            {
                log.Warning("Remote Config answer is not an object; defaults kept");
                return null;
            }

            var values = new Dictionary<string, string>();
            // A JSON string loses its quotes, true becomes "true", an object stays JSON text, and
            // null becomes an empty string that hides the default.
            foreach ((string key, JsonNode? value) in parameters)
            {
                // Values are text; anything else is kept as its JSON so no key is lost.
                values[key] = value is JsonValue text && text.TryGetValue(out string? s) ? s : value?.ToJsonString() ?? string.Empty;
            }

            return values;
        }
        catch (Exception exception) when (exception is ServiceException or ServiceUnreachableException)
        {
            // Only these two exception types turn into null; others reach the caller.
            log.Warning($"Remote Config not fetched, defaults kept: {exception.Message}");
            return null;
        }
    }
}
