using System.Net;
using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Game.Net;

/// <summary>
/// Turns the configured hosts into base addresses. A host without a scheme means https; plain http is
/// allowed only to this machine, because tokens and saves travel in it. A refused host is named once.
/// </summary>
public sealed class ServerAddresses(Log log)
{
    public const string PlainHttpRefusedWarning = "Refused plain http to a host that is not this machine; use https: ";

    private readonly HashSet<string> _warned = [];

    /// <summary>The base address of <paramref name="host"/>, or null when it is refused or unreadable.</summary>
    public Uri? TryMake(string host)
    {
        string text = host.Trim();
        if (text.Length == 0)
        {
            return null;
        }

        if (!text.Contains("://", StringComparison.Ordinal))
        {
            text = "https://" + text;
        }

        if (!Uri.TryCreate(text.TrimEnd('/') + "/", UriKind.Absolute, out Uri? address)
            || (address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeHttp))
        {
            Warn("Unreadable service host: " + host);
            return null;
        }

        if (address.Scheme == Uri.UriSchemeHttp && !IsLoopback(address))
        {
            Warn(PlainHttpRefusedWarning + host);
            return null;
        }

        return address;
    }

    /// <summary>True for localhost and the loopback addresses of IPv4 and IPv6.</summary>
    public static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out IPAddress? ip) && IPAddress.IsLoopback(ip));

    private void Warn(string message)
    {
        if (_warned.Add(message))
        {
            log.Warning(message);
        }
    }
}
