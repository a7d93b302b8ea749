namespace OrbitBastion.Server.Provider;

/// <summary>
/// The desktop game receives its sign-in answer on a loopback port that the operating system picks
/// at the moment of sign-in, so a registered loopback redirect matches a requested one on any port.
/// Everything else about the address must match exactly.
/// </summary>
public static class LoopbackRedirectUri
{
    /// <summary>True when <paramref name="requested"/> is <paramref name="registered"/> with another port.</summary>
    public static bool MatchesOnAnyPort(string registered, string requested)
    {
        if (!TryGetPortlessForm(requested, out var requestedPortless) ||
            !TryGetPortlessForm(registered, out var registeredPortless))
        {
            return false;
        }

        return string.Equals(registeredPortless, requestedPortless, StringComparison.Ordinal);
    }

    // Only a plain "http://<loopback IP literal>[:port]/path[?query]" qualifies, written exactly as the
    // parsed address prints it: no user info, no fragment, no "localhost" (it can resolve elsewhere),
    // no escapes or dot segments that the browser would rewrite on its way to the redirect.
    private static bool TryGetPortlessForm(string value, out string portless)
    {
        portless = "";
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) ||
            uri.Scheme != Uri.UriSchemeHttp ||
            uri.HostNameType is not (UriHostNameType.IPv4 or UriHostNameType.IPv6) ||
            !uri.IsLoopback ||
            uri.UserInfo.Length != 0 ||
            uri.Fragment.Length != 0)
        {
            return false;
        }

        var withPort = $"http://{uri.Host}:{uri.Port}{uri.PathAndQuery}";
        var withoutPort = $"http://{uri.Host}{uri.PathAndQuery}";
        if (!string.Equals(value, withPort, StringComparison.Ordinal) &&
            !string.Equals(value, withoutPort, StringComparison.Ordinal))
        {
            return false;
        }

        portless = withoutPort;
        return true;
    }
}
