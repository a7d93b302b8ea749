/*
 * Issues the game's ID tokens, supplies the rules for checking them, and makes refresh tokens.
 * CreateIdToken and ValidationParameters must agree on key, issuer, audience and algorithm, or
 * freshly issued tokens are refused. Both take the time from the injected TimeProvider. Refresh
 * tokens are plain random text instead of JWTs and are recognised by their hash.
 */
using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using OrbitBastion.Server.Options;
using OrbitBastion.Server.Storage;

namespace OrbitBastion.Server.Auth;

/// <summary>The game's own ID tokens (signed JWTs) and how every request checks them.</summary>
public sealed class GameTokens(SigningKeys keys, AuthOptions options, TimeProvider clock)
{
    public const string ProviderClaim = "provider";

    private readonly JsonWebTokenHandler _handler = new();

    public string Issuer => options.Issuer;

    /// <summary>
    /// Cut to whole seconds: a lifetime of 90.5 seconds is reported as 90.
    /// </summary>
    public int LifetimeSeconds => (int)options.IdTokenLifetime.TotalSeconds;

    public string CreateIdToken(UserAccount user)
    {
        DateTime now = clock.GetUtcNow().UtcDateTime;
        var claims = new Dictionary<string, object>
        {
            [JwtRegisteredClaimNames.Sub] = user.Id,
            [ProviderClaim] = user.Provider,
        };
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = options.Issuer,
            Audience = AuthOptions.GameAudience,
            IssuedAt = now,
            NotBefore = now,
            Expires = now + options.IdTokenLifetime,
            Claims = claims,
            SigningCredentials = keys.Credentials,
        });
    }

    public TokenValidationParameters ValidationParameters() => new()
    {
        ValidIssuer = options.Issuer,
        ValidAudience = AuthOptions.GameAudience,
        IssuerSigningKey = keys.SecurityKey,
        ValidAlgorithms = [SecurityAlgorithms.RsaSha256],
        RequireSignedTokens = true,
        RequireExpirationTime = true,
        ClockSkew = TimeSpan.FromSeconds(30),
        // The server's own clock decides expiry, the same one that stamped the token.
        LifetimeValidator = (notBefore, expires, _, parameters) => IsCurrent(notBefore, expires, parameters.ClockSkew),
        NameClaimType = JwtRegisteredClaimNames.Sub,
    };

    /// <summary>
    /// A missing expiry is refused, while a missing start is allowed. With the 30 seconds set
    /// above, a token ending at 12:00:00 passes at 12:00:29 and fails at 12:00:30; one starting at
    /// 12:00:00 passes from 11:59:30.
    /// </summary>
    private bool IsCurrent(DateTime? notBefore, DateTime? expires, TimeSpan skew)
    {
        DateTime now = clock.GetUtcNow().UtcDateTime;
        return expires is { } end && now < end.ToUniversalTime() + skew && (notBefore is not { } start || now >= start.ToUniversalTime() - skew);
    }

    /// <summary>The user id of a checked token: its "sub".</summary>
    public static string UserIdOf(ClaimsPrincipal principal) =>
        principal.FindFirstValue(JwtRegisteredClaimNames.Sub) ?? throw new InvalidOperationException("A checked token carries no subject.");

    /// <summary>A new refresh token: random text for the client, and the hash the database keeps.</summary>
    public static (string Token, string Hash) NewRefreshToken()
    {
        // The 32 random bytes become 43 URL-safe characters without padding.
        string token = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
        return (token, HashRefreshToken(token));
    }

    /// <summary>
    /// No salt is mixed in, so the same token gives the same 64 hex digits each time and can be
    /// matched by hash. Changing the encoding or letter case would orphan hashes already stored.
    /// </summary>
    public static string HashRefreshToken(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token)));
}
