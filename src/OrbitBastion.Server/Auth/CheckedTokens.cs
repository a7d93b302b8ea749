using System.Security.Claims;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Caching.Memory;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace OrbitBastion.Server.Auth;

/// <summary>
/// The game's ID tokens that passed every check, remembered by the SHA-256 of their text until they expire.
/// The game sends one token with every request for an hour, and checking its signature cost more than a
/// whole save read. What a token's text decides (signature, issuer, audience, algorithm) cannot change
/// while the server runs with one key; its lifetime is checked again on every request, on the server's clock.
/// </summary>
public sealed class CheckedTokens(TimeProvider clock) : IDisposable
{
    /// <summary>About one entry per player signed in within the last hour; beyond this the oldest go first.</summary>
    public const int Capacity = 20_000;

    private const string BearerPrefix = "Bearer ";

    private readonly MemoryCache _checked = new(new MemoryCacheOptions { SizeLimit = Capacity });

    /// <summary>A fresh principal for a bearer token checked before and still current, or null.</summary>
    public ClaimsPrincipal? Find(string? authorization, TimeSpan clockSkew)
    {
        // The header read exactly as the bearer handler reads it.
        if (authorization is null || !authorization.StartsWith(BearerPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        string token = authorization[BearerPrefix.Length..].Trim();
        if (token.Length == 0 || !_checked.TryGetValue(KeyOf(token), out Entry? entry) || entry is null)
        {
            return null;
        }

        DateTime now = clock.GetUtcNow().UtcDateTime;
        bool current = now < entry.Expires + clockSkew && (entry.NotBefore is not { } start || now >= start - clockSkew);
        return current ? entry.Principal.Clone() : null;
    }

    /// <summary>Remembers a token the bearer handler has just checked in full.</summary>
    public void Remember(SecurityToken token, ClaimsPrincipal principal, TimeSpan clockSkew)
    {
        if (token is not JsonWebToken jwt || jwt.ValidTo == DateTime.MinValue)
        {
            return;
        }

        // The entry is dropped once no clock reading can accept the token any more.
        TimeSpan left = jwt.ValidTo + clockSkew - clock.GetUtcNow().UtcDateTime;
        if (left <= TimeSpan.Zero)
        {
            return;
        }

        DateTime? notBefore = jwt.ValidFrom == DateTime.MinValue ? null : jwt.ValidFrom;
        using ICacheEntry cached = _checked.CreateEntry(KeyOf(jwt.EncodedToken));
        cached.Value = new Entry(principal.Clone(), notBefore, jwt.ValidTo);
        cached.Size = 1;
        cached.AbsoluteExpirationRelativeToNow = left;
    }

    public void Dispose() => _checked.Dispose();

    // The cache keeps no usable token in memory: only its hash.
    private static string KeyOf(string token) => Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private sealed record Entry(ClaimsPrincipal Principal, DateTime? NotBefore, DateTime Expires);
}
