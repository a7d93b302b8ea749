namespace OrbitBastion.Server.Options;

/// <summary>Request limits and how the server sits on the network.</summary>
public sealed class LimitOptions
{
    public const string SectionName = "Limits";

    /// <summary>Largest request body, in bytes, on any path that has no smaller limit of its own.</summary>
    public long MaxRequestBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Requests one player (or, before sign-in, one address) may make per window.</summary>
    public int RequestsPerWindow { get; set; } = 600;

    public TimeSpan Window { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Set when a TLS-terminating proxy stands in front: plain HTTP is then allowed off loopback and forwarded headers are read.</summary>
    public bool BehindProxy { get; set; }
}
