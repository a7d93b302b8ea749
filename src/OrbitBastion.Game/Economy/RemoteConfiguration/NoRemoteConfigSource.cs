namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>The source while the game has no configuration server: every fetch finds nothing.</summary>
public sealed class NoRemoteConfigSource : IRemoteConfigSource
{
    public Task<IReadOnlyDictionary<string, string>?> FetchAsync() => Task.FromResult<IReadOnlyDictionary<string, string>?>(null);
}
