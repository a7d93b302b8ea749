/*
 * Measures, over real HTTP on loopback, how long one player takes to read a whole save and to
 * write the game's save as a multi-path update. Setup starts a server on the chosen store, signs a
 * player in and sends the update once, so the read has a stored node to fetch. Both benchmarks
 * then share that client and node path until cleanup. The save body and its content factory are
 * public because the phase benchmarks send and parse the same save, which keeps the two sets of
 * numbers comparable.
 */
using System.Text;
using BenchmarkDotNet.Attributes;

namespace OrbitBastion.Server.Benchmarks;

/// <summary>A player's whole save read, and the game's save written as a multi-path update, over HTTP on loopback.</summary>
[MemoryDiagnoser]
public class SaveTreeBenchmarks
{
    // The game's save: the whole Player map replaced and the tutorial flag set, as the cloud saver sends it.
    public const string GameSave = """
        {"Player":{"LastSaveDateTime":"\"2026-12-25T08:00:00.1234567Z\"",
          "AccessLevels":{"Attack":3,"Protection":2,"Economy":1},
          "Bank":{"Palladium":123456789,"StarOre":420,"AIMemoryBlock":12},
          "CardSlots":["ScrapMetal","null","Overload"],
          "Cards":{"ScrapMetal":12,"Overload":7,"Ricochet":3,"Barrier":1,"Magnet":0,"Recycler":5,"Sniper":2,"Plating":9,"Capacitor":4,"Salvage":6,"Focus":8},
          "Abilities":{"EmmyImpulse":3,"ReloadMaster":2,"HeavyDefensiveField":1,"SuperNova":-1,"ChainLightning":4,"BlackHoleGenerator":0,"StarDestroyer":-1},
          "AbilitySlots":["ChainLightning","EmmyImpulse"],
          "GlobalStatistics":{"MaxWave":87,"EnemiesDestroyed":45123,"PalladiumReceived":3000000000},
          "LevelStatistics":{"TargetLevelNumber":14,"TargetLevelCompletedWaves":3},
          "Upgrades":{"Damage":12,"FireRate":10,"CriticalChance":5,"CriticalFactor":4,"Range":6,"Health":11,"Regeneration":7,"Armor":3,"Dodge":2,"Absorption":1,"Reflection":0,"CreditsPerWave":9,"CreditsPerKill":8,"PalladiumFactor":6,"Interest":2,"StartCredits":1,"RicochetCount":2,"RicochetChance":3,"TwinGuns":1,"RapidFire":2,"Healing":3,"Shield":1,"Salvage":2},
          "Skins":{"Current":"default"}},
         "TutorialRewardReceived":true}
        """;

    private LoopbackServer _server = null!;
    private HttpClient _player = null!;
    private string _node = "";

    [ParamsSource(nameof(StoreNames))]
    public string Store { get; set; } = Stores.Sqlite;

    public static IEnumerable<string> StoreNames() => Stores.Available();

    [GlobalSetup]
    public async Task SetUpAsync()
    {
        _server = await LoopbackServer.StartAsync(Store == Stores.Postgres);
        _player = _server.CreateClient();
        (string userId, string token) = await LoopbackServer.SignInAsync(_player);
        // The result is dropped and _player stays in use, so this relies on the call putting the
        // token on the client it is given.
        LoopbackServer.Authorised(_player, token);
        _node = "/db/v1/Saves/" + userId;
        // Update hands back the status code instead of throwing, so a refusal must be caught here
        // or the run would time error answers.
        if (await Update() != 200)
        {
            throw new InvalidOperationException("The first save was refused.");
        }
    }

    [GlobalCleanup]
    public async Task CleanUpAsync()
    {
        _player.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// GetStringAsync throws on an error status, so a failed read cannot pass as a fast one.
    /// </summary>
    [Benchmark(Description = "save tree: read the node")]
    public Task<string> Read() => _player.GetStringAsync(_node);

    [Benchmark(Description = "save tree: the game's multi-path update")]
    public async Task<int> Update()
    {
        using HttpResponseMessage answer = await _player.PatchAsync(_node, GameSaveContent());
        return (int)answer.StatusCode;
    }

    /// <summary>
    /// Makes new content for each request, so encoding the save to UTF-8 is part of the time Update
    /// measures.
    /// </summary>
    public static StringContent GameSaveContent() => new(GameSave, Encoding.UTF8, "application/json");
}
