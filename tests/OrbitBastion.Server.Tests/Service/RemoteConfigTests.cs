/*
 * Follows the operator's remote-config document from absent, through a valid version and a broken
 * one, to a mended one, reading the served parameters after each step. The server keeps running
 * throughout, so each change must be picked up without a restart.
 */
using System.Text.Json.Nodes;
using OrbitBastion.Server.Tests.Support;

namespace OrbitBastion.Server.Tests.Service;

public sealed class RemoteConfigTests : IAsyncLifetime
{
    private ServerInstance _server = null!;
    private string _document = null!;

    public async Task InitializeAsync()
    {
        _server = await ServerInstance.StartAsync();
        // The path is known only once the server has its data directory. The document is not
        // created here, and the test first expects an empty set.
        _document = Path.Combine(_server.DataDirectory, "remote-config.json");
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task TheOperatorsDocumentIsServedAsTextValuesAndFollowsItsEdits()
    {
        using HttpClient http = _server.CreateClient();
        Assert.Empty(await ParametersAsync(http));

        await File.WriteAllTextAsync(_document, """
            {"ad_is_enabled": "true", "api_urls": ["127.0.0.1:5080", "backup.example"], "wave_duration": 25.5,
             "card_shop_is_enabled": false, "left_out": null}
            """);
        JsonObject served = await ParametersAsync(http);
        Assert.Equal("true", (string?)served["ad_is_enabled"]);
        // Values are served as strings: a list becomes its compact JSON text, and numbers and
        // booleans their JSON spelling. A null entry is left out altogether.
        Assert.Equal("[\"127.0.0.1:5080\",\"backup.example\"]", (string?)served["api_urls"]);
        Assert.Equal("25.5", (string?)served["wave_duration"]);
        Assert.Equal("false", (string?)served["card_shop_is_enabled"]);
        Assert.False(served.ContainsKey("left_out"));
        Assert.False(served.ContainsKey("discord_url"));

        // A half-saved edit keeps the last good set; a mended one replaces it.
        await File.WriteAllTextAsync(_document, """{"ad_is_enabled": "fal""");
        // The text breaks off inside a string and cannot be parsed, so the value from the earlier
        // version must still be served.
        Assert.Equal("true", (string?)(await ParametersAsync(http))["ad_is_enabled"]);
        await File.WriteAllTextAsync(_document, """{"ad_is_enabled": "false"}""");
        // Moves the write time five seconds ahead, so the mended document is clearly newer than
        // the broken one even though both were written within moments.
        File.SetLastWriteTimeUtc(_document, DateTime.UtcNow.AddSeconds(5));
        JsonObject mended = await ParametersAsync(http);
        Assert.Equal("false", (string?)mended["ad_is_enabled"]);
        // One entry remains, so the new document replaced the whole set and was not merged into
        // the four earlier values.
        Assert.Single(mended);
    }

    private static async Task<JsonObject> ParametersAsync(HttpClient http) =>
        await GameClient.ReadOkAsync(await http.GetAsync("/config/v1/parameters"));
}
