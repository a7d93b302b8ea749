namespace OrbitBastion.Server.Options;

/// <summary>The authentication service: the game's own ID tokens, refresh tokens and the trusted sign-in issuers.</summary>
public sealed class AuthOptions
{
    public const string SectionName = "Auth";

    /// <summary>The audience of the game's own ID tokens.</summary>
    public const string GameAudience = "orbit-bastion-game";

    /// <summary>The desktop game's client id at the server's own sign-in provider.</summary>
    public const string DesktopClientId = "orbit-bastion-desktop";

    /// <summary>"iss" of the game's ID tokens; empty means the server's first listening address.</summary>
    public string Issuer { get; set; } = "";

    public TimeSpan IdTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(60);

    /// <summary>An RSA private key in PEM form. Without it (and without a key file) the server makes one in its data folder.</summary>
    public string? SigningKeyPem { get; set; }

    /// <summary>A PEM file holding the RSA private key; read when <see cref="SigningKeyPem"/> is empty.</summary>
    public string? SigningKeyFile { get; set; }

    /// <summary>Whether the server's own sign-in provider (issuer = <see cref="Issuer"/>) is trusted for provider sign-in.</summary>
    public bool TrustOwnProvider { get; set; } = true;

    /// <summary>Further OpenID Connect issuers whose ID tokens sign a player in.</summary>
    public List<TrustedIssuerOptions> TrustedIssuers { get; set; } = [];
}

/// <summary>One trusted OpenID Connect issuer: its address (discovery and keys are read from it) and the audience its tokens must carry.</summary>
public sealed class TrustedIssuerOptions
{
    public string Issuer { get; set; } = "";

    public string Audience { get; set; } = "";

    /// <summary>The "provider" name the game sends with this issuer's tokens.</summary>
    public string Provider { get; set; } = "google";
}
