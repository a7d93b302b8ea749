using OrbitBastion.Game.Economy.RemoteConfiguration;

namespace OrbitBastion.BalanceSimulator.Battles;

/// <summary>
/// The remote configuration a simulated game fetches: the balance document under test, and a level
/// host on a closed loopback port, so no download can swap the level database in the middle of a run
/// and the refused request costs nothing.
/// </summary>
public sealed class SimulatorConfigSource(string? balanceJson) : IRemoteConfigSource
{
    public const string UnreachableLevelHost = "127.0.0.1:1";

    public Task<IReadOnlyDictionary<string, string>?> FetchAsync()
    {
        var values = new Dictionary<string, string> { [RemoteConfigKeys.LevelsDbHost] = UnreachableLevelHost };
        if (balanceJson is not null)
        {
            values[RemoteConfigKeys.Config] = balanceJson;
        }

        return Task.FromResult<IReadOnlyDictionary<string, string>?>(values);
    }
}
