/*
 * Splits the cost of a save update into parts that run in process: token checks, body parsing,
 * applying the update to a node, and the store's read and update. Setup starts a server, signs a
 * player in and sends one real update over HTTP, then takes the server's own services, token rules
 * and stored text into fields. The benchmarks only read those fields, so each can run alone and in
 * any order after setup. The store benchmarks open a service scope per call, and that cost is in
 * their time.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using OrbitBastion.Server.Auth;
using OrbitBastion.Server.Saves;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Benchmarks;

/// <summary>
/// Where a save update's time goes, without HTTP: checking the ID token (in full, and once checked before),
/// reading the update body, applying it to the stored node, and the store's own read and update.
/// </summary>
[MemoryDiagnoser]
public class SaveTreePhaseBenchmarks
{
    private LoopbackServer _server = null!;
    private IServiceScopeFactory _scopes = null!;
    private TokenValidationParameters _checks = null!;
    private CheckedTokens _checked = null!;
    private readonly JsonWebTokenHandler _handler = new();
    private string _token = "";
    private string _userId = "";
    private string _stored = "";
    private string _body = "";
    private List<(string[] Path, JsonNode? Value)> _updates = [];

    [ParamsSource(nameof(StoreNames))]
    public string Store { get; set; } = Stores.Sqlite;

    public static IEnumerable<string> StoreNames() => Stores.Available();

    [GlobalSetup]
    public async Task SetUpAsync()
    {
        _server = await LoopbackServer.StartAsync(Store == Stores.Postgres);
        using HttpClient http = _server.CreateClient();
        (_userId, _token) = await LoopbackServer.SignInAsync(http);
        // The client needs the token before the update below, and that update must succeed so that
        // there is a stored node to read back at the end of setup.
        LoopbackServer.Authorised(http, _token);
        (await http.PatchAsync("/db/v1/Saves/" + _userId, SaveTreeBenchmarks.GameSaveContent())).EnsureSuccessStatusCode();

        IServiceProvider services = _server.App.Services;
        _scopes = services.GetRequiredService<IServiceScopeFactory>();
        // Options are kept per authentication scheme; asking by the bearer scheme's name gives the
        // configured rules, where the unnamed options would give other ones.
        _checks = services.GetRequiredService<IOptionsMonitor<JwtBearerOptions>>().Get(JwtBearerDefaults.AuthenticationScheme).TokenValidationParameters;
        _checked = services.GetRequiredService<CheckedTokens>();
        _body = SaveTreeBenchmarks.GameSave;
        // Parsed once and shared by ApplyToNode and StoreUpdate, so neither includes the parsing
        // that ReadBody measures.
        _updates = SaveTree.ParseUpdate(JsonNode.Parse(_body));
        await using AsyncServiceScope scope = _scopes.CreateAsyncScope();
        // Read after the update, so ApplyToNode works on a node that already holds a full save.
        _stored = await scope.ServiceProvider.GetRequiredService<SaveStore>().ReadAsync(SaveRoot.Users, _userId, CancellationToken.None);
    }

    [GlobalCleanup]
    public async Task CleanUpAsync() => await _server.DisposeAsync();

    [Benchmark(Description = "token: every check")]
    public async Task<bool> CheckToken() => (await _handler.ValidateTokenAsync(_token, _checks)).IsValid;

    /// <summary>
    /// The lookup takes the whole header value, prefix included, so joining the two strings is part
    /// of the measured time.
    /// </summary>
    [Benchmark(Description = "token: checked before")]
    public bool FindCheckedToken() => _checked.Find("Bearer " + _token, _checks.ClockSkew) is not null;

    [Benchmark(Description = "body: read the update")]
    public int ReadBody() => SaveTree.ParseUpdate(JsonNode.Parse(_body)).Count;

    [Benchmark(Description = "node: apply, check, write")]
    public int ApplyToNode()
    {
        // Parses the stored text anew on each call, so no run starts from a tree an earlier run
        // has touched; text that is not a JSON object reaches Apply as null.
        JsonObject? updated = SaveTree.Apply(SaveTree.Parse(_stored) as JsonObject, _updates);
        // Depth and text length are added only to make the returned result depend on both steps,
        // so neither can be optimised away; a null tree adds 0 for its text.
        return SaveTree.DepthOf(updated) + (updated?.ToJsonString().Length ?? 0);
    }

    [Benchmark(Description = "store: read the node")]
    public async Task<string> StoreRead()
    {
        await using AsyncServiceScope scope = _scopes.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<SaveStore>().ReadAsync(SaveRoot.Users, _userId, CancellationToken.None);
    }

    [Benchmark(Description = "store: update the node")]
    public async Task<int> StoreUpdate()
    {
        await using AsyncServiceScope scope = _scopes.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<SaveStore>().UpdateAsync(SaveRoot.Users, _userId, _updates, CancellationToken.None);
    }
}
