using System.Text.Json;
using BenchmarkDotNet.Attributes;
using OrbitBastion.Game.Accounts;
using OrbitBastion.Game.Core;
using OrbitBastion.Game.Economy;
using OrbitBastion.Game.Economy.RemoteConfiguration;
using OrbitBastion.Game.Persistence;
using OrbitBastion.TestKit;

namespace OrbitBastion.Benchmarks.Persistence;

/// <summary>
/// What a save costs the main thread for a signed-in player: the progress turned into the cloud update
/// and put in the offline queue. Sending it goes on in the background (here to a server that is not
/// there, so the queue only grows, the worst case for the insert).
/// </summary>
[MemoryDiagnoser]
public class CloudSaveBenchmarks
{
    private ProfileHost _profile = null!;
    private SaveSystem _saveSystem = null!;

    [GlobalSetup]
    public void Setup()
    {
        _profile = new ProfileHost();
        AppState state = _profile.State;
        var kept = new AuthSession
        {
            UserId = "bench-player",
            IdToken = "token",
            RefreshToken = "refresh",
            ExpiresAt = DateTimeOffset.UtcNow.AddDays(1),
            Provider = AuthCredential.GoogleProvider,
        };
        File.WriteAllText(Path.Combine(_profile.Host.DataFolder, AuthSessionStore.FileName), JsonSerializer.Serialize(kept));
        _profile.Host.Engine.Preferences.SetString(BaseAuth.CurrentAuthTypePrefsKey, nameof(GoogleAuth));
        state.AppInfo.UserId = kept.UserId;

        state.Services = new HostedServices(_profile.Host.Engine, new DeploymentSettings().WithServer("http://127.0.0.1:9"), LocalStorage.DBPathIn(_profile.Host.DataFolder));
        ProgressDataManager.Create(_profile.Host.Engine);
        Task loading = ProgressDataManager.Init();
        while (!loading.IsCompleted)
        {
            _profile.Host.Frames(1);
        }

        _saveSystem = new SaveSystem(() => BaseAuth.UserWasAuthorized, () => new LocalSave(App.LocalStorage), () => new RemoteSave(), _profile.Host.Engine.Log);
        state.Player = new Player(_saveSystem);
        state.Player.EarnPrice(new Price(Currency.Palladium, 123_456));
        if (_saveSystem.Saver is not RemoteSave)
        {
            throw new InvalidOperationException("the benchmark needs the cloud saver");
        }
    }

    [Benchmark]
    public void SaveWithTheCloudSaver() => _saveSystem.SaveAsync();

    [GlobalCleanup]
    public void Cleanup()
    {
        _profile.State.Services?.Dispose();
        _profile.Dispose();
    }
}
