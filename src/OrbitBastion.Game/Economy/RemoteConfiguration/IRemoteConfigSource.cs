namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>Where fetched remote values come from (the game server, once it exists).</summary>
public interface IRemoteConfigSource
{
    /// <summary>The server's values by key, or null when there is nothing to fetch.</summary>
    Task<IReadOnlyDictionary<string, string>?> FetchAsync();
}
