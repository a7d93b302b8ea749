using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Game.Net;

/// <summary>
/// The game server's base addresses, in the configured order. A host without a scheme is reached over
/// HTTPS; plain HTTP is accepted only for this machine, because tokens travel with every request.
/// </summary>
public sealed class ApiHosts
{
    public const string RefusedHostLog = "API host refused";

    private readonly List<string> _baseAddresses = [];

    /// <summary>Reads <paramref name="configured"/> ("api_urls"); each refused host is named in one warning.</summary>
    public ApiHosts(IEnumerable<string> configured, Log log)
    {
        foreach (string raw in configured)
        {
            string host = raw.Trim();
            if (host.Length == 0)
            {
                continue;
            }

            if (ToBaseAddress(host, out string? address, out string? reason))
            {
                _baseAddresses.Add(address!);
            }
            else
            {
                log.Warning($"{RefusedHostLog} \"{host}\": {reason}");
            }
        }
    }

    /// <summary>The accepted base addresses, each with its scheme and without a trailing slash.</summary>
    public IReadOnlyList<string> BaseAddresses => _baseAddresses;

    private static bool ToBaseAddress(string host, out string? address, out string? reason)
    {
        address = null;
        reason = null;
        string withScheme = host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
        if (!Uri.TryCreate(withScheme, UriKind.Absolute, out Uri? uri) || uri.Host.Length == 0)
        {
            reason = "not a host name or address";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback))
        {
            address = withScheme.TrimEnd('/');
            return true;
        }

        reason = uri.Scheme == Uri.UriSchemeHttp
            ? "plain HTTP is allowed only to this machine (127.0.0.1, localhost); write the host with https:// or without a scheme"
            : $"the scheme {uri.Scheme} is not HTTP";
        return false;
    }
}
