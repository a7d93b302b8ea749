namespace OrbitBastion.Game.Economy.RemoteConfiguration;

/// <summary>
/// The remote configuration service: defaults registered before the first fetch, then fetch-and-activate;
/// reads return the active value of a key, or its default while nothing was fetched for it.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Registers the defaults; a default is a string or a boolean.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the server's values and makes them active; false when nothing could be fetched.</summary>
    Task<bool> FetchAndActivateAsync();

    /// <summary>The value verbatim, or an empty string for an unknown key.</summary>
    string GetString(string key);

    /// <summary>The value converted to a boolean; false for an unknown key or text that is no boolean.</summary>
    bool GetBoolean(string key);
}
