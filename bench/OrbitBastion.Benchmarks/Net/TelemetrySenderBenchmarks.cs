using BenchmarkDotNet.Attributes;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Testing;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Net;
using OrbitBastion.Game.Persistence;

namespace OrbitBastion.Benchmarks.Net;

/// <summary>
/// An engine frame with the telemetry sender's upload loop running online between two attempts, against
/// the same frame without the sender. Frames carry no time, so the loop stays inside its minute: this is
/// the cost the sender adds to every frame while it has nothing to do.
/// </summary>
[MemoryDiagnoser]
public class TelemetrySenderBenchmarks
{
    private HeadlessHost _host = null!;
    private GameEngine _engine = null!;

    [Params(false, true)]
    public bool WithSender { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _engine = _host.Engine;
        RoutineManager routines = RoutineManager.Create(_engine);
        if (WithSender)
        {
            var storage = new LocalStorage(LocalStorage.DBPathIn(_host.DataFolder), _engine.Log);
            var repository = new ApiRepository(new ApiHosts(["http://127.0.0.1:9"], new ServerAddresses(_engine.Log)), () => null, routines, _engine.Log, new LogCrashReporter(_engine.Log));
            new StatisticsSender(repository, storage, _engine, routines, static () => true).Start();
        }

        // The first online frame makes the first attempt (nothing is queued); then the minute starts.
        for (int i = 0; i < 10; i++)
        {
            _engine.Tick(1f / 60f);
        }
    }

    [Benchmark]
    public void IdleFrame() => _engine.Tick(0f);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
