/*
 * Creates RS256-signed tokens from whatever issuer, audience, subject and expiry the caller names,
 * without checking them, so a deliberately unacceptable token still carries a genuine signature.
 * The key must be an RSA key, as WithNewKey provides.
 */
using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace OrbitBastion.Server.Tests.Support;

/// <summary>Signs JWTs the way an issuer does, for tokens a test needs to be exactly so: expired, foreign, for another audience.</summary>
public sealed class TokenMint(SecurityKey key)
{
    public static TokenMint WithNewKey()
    {
        // The random key id ends up in the token header, where a verifier uses it to pick the key.
        var key = new RsaSecurityKey(RSA.Create(2048)) { KeyId = Guid.NewGuid().ToString("N") };
        return new TokenMint(key);
    }

    public SecurityKey Key { get; } = key;

    /// <summary>
    /// Issue and start times are set an hour before expiry: a token expiring at 12:00 is valid from
    /// 11:00, so an expired one still has its times in order.
    /// </summary>
    public string Mint(string issuer, string audience, string subject, DateTimeOffset expires, IDictionary<string, object>? claims = null)
    {
        // Works on a copy, leaving the caller's dictionary alone; subject is written last and
        // replaces a "sub" in claims.
        var all = new Dictionary<string, object>(claims ?? new Dictionary<string, object>()) { [JwtRegisteredClaimNames.Sub] = subject };
        return new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = issuer,
            Audience = audience,
            IssuedAt = expires.UtcDateTime.AddHours(-1),
            NotBefore = expires.UtcDateTime.AddHours(-1),
            Expires = expires.UtcDateTime,
            Claims = all,
            SigningCredentials = new SigningCredentials(Key, SecurityAlgorithms.RsaSha256),
        });
    }
}
