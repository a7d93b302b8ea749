/*
 * Serves an in-process issuer whose discovery document, key set and tokens agree with one another.
 * StartAsync makes a key, finds a free port, maps the two endpoints and returns once the server is
 * started; the constructor is private, so an instance always has a running server behind it at
 * first. Tests pass Issuer to Mint.Mint to get a token that verifies against the key served at
 * /jwks.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.IdentityModel.Tokens;

namespace OrbitBastion.Server.Tests.Support;

/// <summary>
/// Another OpenID Connect issuer on loopback, as an operator might trust: it publishes discovery and its
/// keys, and signs the ID tokens a test asks for.
/// </summary>
public sealed class FakeIssuer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private FakeIssuer(WebApplication app, string issuer, TokenMint mint)
    {
        _app = app;
        Issuer = issuer;
        Mint = mint;
    }

    public string Issuer { get; }

    public TokenMint Mint { get; }

    public static async Task<FakeIssuer> StartAsync()
    {
        TokenMint mint = TokenMint.WithNewKey();
        // The cast holds because WithNewKey builds an RsaSecurityKey.
        JsonWebKey jwk = JsonWebKeyConverter.ConvertFromRSASecurityKey((RsaSecurityKey)mint.Key);
        // Port 0 lets the system choose a free port; it is read before Stop, and the listener must
        // be stopped before the web server can bind the same port.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        string issuer = $"http://127.0.0.1:{port}";

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(issuer);
        WebApplication app = builder.Build();
        app.MapGet("/.well-known/openid-configuration", () => Results.Json(new Dictionary<string, object>
        {
            ["issuer"] = issuer,
            ["jwks_uri"] = issuer + "/jwks",
            ["authorization_endpoint"] = issuer + "/authorize",
            ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
        }));
        // Copies just the key id, modulus and exponent out of the JWK, so the private parts are
        // not served.
        app.MapGet("/jwks", () => Results.Json(new
        {
            keys = new[] { new { kty = "RSA", use = "sig", alg = "RS256", kid = jwk.Kid, n = jwk.N, e = jwk.E } },
        }));
        await app.StartAsync();
        return new FakeIssuer(app, issuer, mint);
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
