using System.Text.Json.Nodes;
using OrbitBastion.Server.Observability;
using OrbitBastion.Server.Options;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Saves;

/// <summary>
/// The older, device-keyed tree is empty unless the operator names a file to import: a JSON map of device id
/// to node, read at start-up. Importing again replaces those nodes.
/// </summary>
internal sealed class LegacyImport(IServiceProvider services, SaveTreeOptions options, ILogger<LegacyImport> logger) : IHostedService
{
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (string.IsNullOrWhiteSpace(options.LegacyImportFile))
        {
            return;
        }

        string text = await File.ReadAllTextAsync(options.LegacyImportFile, cancellationToken);
        if (SaveTree.Parse(text) is not JsonObject devices)
        {
            throw new InvalidOperationException($"{options.LegacyImportFile} must hold a JSON map of device id to node.");
        }

        var nodes = new List<(string Key, JsonObject Node)>();
        foreach ((string deviceUid, JsonNode? node) in devices)
        {
            if (node is JsonObject map)
            {
                nodes.Add((deviceUid, map));
            }
        }

        await using AsyncServiceScope scope = services.CreateAsyncScope();
        await scope.ServiceProvider.GetRequiredService<SaveStore>().ImportAsync(SaveRoot.LegacyDevices, nodes, cancellationToken);
        Log.LegacyImported(logger, nodes.Count, options.LegacyImportFile);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
