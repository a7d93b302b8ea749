namespace OrbitBastion.Game.Net;

/// <summary>
/// The game server's base addresses ("api_urls"), in the configured order, each accepted or refused as
/// every service host is (<see cref="ServerAddresses"/>): tokens travel with every request.
/// </summary>
public sealed class ApiHosts
{
    private readonly List<string> _baseAddresses = [];

    public ApiHosts(IEnumerable<string> configured, ServerAddresses addresses)
    {
        foreach (string host in configured)
        {
            if (addresses.TryMake(host) is { } address)
            {
                _baseAddresses.Add(address.ToString().TrimEnd('/'));
            }
        }
    }

    /// <summary>The accepted base addresses, each with its scheme and without a trailing slash.</summary>
    public IReadOnlyList<string> BaseAddresses => _baseAddresses;
}
