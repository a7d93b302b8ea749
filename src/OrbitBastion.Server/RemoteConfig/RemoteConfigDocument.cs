using System.Text.Json;
using System.Text.Json.Nodes;
using OrbitBastion.Server.Observability;
using OrbitBastion.Server.Options;

namespace OrbitBastion.Server.RemoteConfig;

/// <summary>
/// The activated parameter set: the operator's JSON document of key to value, read again when the file changes.
/// Text values are served as they are, any other value as its JSON text (a list of hosts, a number, a switch).
/// </summary>
public sealed class RemoteConfigDocument(RemoteConfigOptions options, StorageOptions storage, ILogger<RemoteConfigDocument> logger)
{
    private readonly Lock _lock = new();
    private (DateTime Stamp, long Length, IReadOnlyDictionary<string, string> Values) _current = (default, -1, new Dictionary<string, string>());

    public string Path => string.IsNullOrWhiteSpace(options.DocumentPath)
        ? System.IO.Path.Combine(storage.DataDirectory, RemoteConfigOptions.DefaultFileName)
        : options.DocumentPath;

    public IReadOnlyDictionary<string, string> Current()
    {
        var file = new FileInfo(Path);
        if (!file.Exists)
        {
            return new Dictionary<string, string>();
        }

        lock (_lock)
        {
            if (file.LastWriteTimeUtc == _current.Stamp && file.Length == _current.Length)
            {
                return _current.Values;
            }

            try
            {
                _current = (file.LastWriteTimeUtc, file.Length, Read(File.ReadAllText(file.FullName)));
            }
            catch (Exception failure) when (failure is JsonException or IOException or InvalidOperationException)
            {
                // An operator's half-saved edit must not take the parameters away from every player.
                Log.RemoteConfigUnreadable(logger, failure, file.FullName);
            }

            return _current.Values;
        }
    }

    private static Dictionary<string, string> Read(string text)
    {
        if (JsonNode.Parse(text) is not JsonObject document)
        {
            throw new InvalidOperationException("The remote-configuration document must be a JSON map.");
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string key, JsonNode? value) in document)
        {
            if (value is null)
            {
                continue;
            }

            values[key] = value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
        }

        return values;
    }
}

public static class RemoteConfigEndpoints
{
    public static IEndpointRouteBuilder MapRemoteConfigEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet("/config/v1/parameters", (RemoteConfigDocument document) => Results.Ok(document.Current()));
        return app;
    }
}
