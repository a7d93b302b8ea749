using BenchmarkDotNet.Attributes;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;

namespace OrbitBastion.Benchmarks.Persistence;

/// <summary>A full local save and load of a profile, and taking the next upload pack from a long queue.</summary>
[MemoryDiagnoser]
public class LocalStorageBenchmarks
{
    private ProfileHost _profile = null!;
    private LocalStorage _storage = null!;
    private SaveSystem _saveSystem = null!;
    private string _queuePath = null!;
    private LocalStorage _queue = null!;

    [GlobalSetup]
    public void Setup()
    {
        _profile = new ProfileHost();
        _storage = new LocalStorage(LocalStorage.DBPathIn(_profile.Host.DataFolder), _profile.Host.Engine.Log);
        _saveSystem = new SaveSystem(new LocalSave(_storage));
        _profile.State.Player = new Player(_saveSystem);
        _profile.State.Player.EarnPrice(new Price(Currency.Palladium, 123_456));
        _saveSystem.SaveAsync();

        _queuePath = Path.Combine(_profile.Host.DataFolder, "queue", LocalStorage.DBFilename);
        _queue = new LocalStorage(_queuePath, _profile.Host.Engine.Log);
        _queue.SaveManyModel(Enumerable.Range(0, 10_000).Select(i => new Event(i % 3 == 0 ? "run" : "wave", $$"""{"wave":{{i}}}""")));
        // The first call tags a pack; every later one finds it pending, as a retry after a failed upload does.
        _queue.GetEvents(100);
    }

    [Benchmark]
    public void FullSave() => _saveSystem.SaveAsync();

    [Benchmark]
    public SaveData FullLoad()
    {
        var data = new SaveData();
        data.Fill(new LocalSave(_storage));
        return data;
    }

    [Benchmark]
    public EventsPack? GetPendingPackFromTenThousand() => _queue.GetEvents(100);

    /// <summary>Includes putting the previous pack back as new, so every call selects and tags afresh.</summary>
    [Benchmark]
    public EventsPack? RequeueAndGetNewPackFromTenThousand()
    {
        EventsPack pack = _queue.GetEvents(100)!;
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_queuePath}");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA synchronous=NORMAL; UPDATE events SET tag = 'new' WHERE tag = $nonce";
        command.Parameters.AddWithValue("$nonce", pack.Nonce);
        command.ExecuteNonQuery();
        return _queue.GetEvents(100);
    }

    [GlobalCleanup]
    public void Cleanup() => _profile.Dispose();
}
