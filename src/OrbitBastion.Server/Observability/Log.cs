/*
 * Declares the server's log messages as partial methods whose bodies the LoggerMessage source
 * generator writes, including the check that the level is enabled. Placeholders are matched to
 * parameters by name without regard to case, so renaming one means renaming the other. An
 * Exception parameter has no placeholder; it is attached to the entry as its exception.
 */
namespace OrbitBastion.Server.Observability;

/// <summary>The server's log lines, each with its fields.</summary>
internal static partial class Log
{
    /// <summary>
    /// Called by the request log middleware once per request; the format 0.0 rounds the time to one
    /// decimal, so 12.34 is written as 12.3.
    /// </summary>
    [LoggerMessage(1, LogLevel.Information, "{Method} {Path} {Status} {ElapsedMs:0.0} ms user {UserId}")]
    public static partial void Request(ILogger logger, string method, string? path, int status, double elapsedMs, string userId);

    [LoggerMessage(2, LogLevel.Error, "Request {Method} {Path} failed")]
    public static partial void RequestFailed(ILogger logger, Exception fault, string method, string? path);

    [LoggerMessage(3, LogLevel.Information, "Database ready ({Provider})")]
    public static partial void DatabaseReady(ILogger logger, string provider);

    [LoggerMessage(4, LogLevel.Information, "Signing key: {Source}")]
    public static partial void SigningKey(ILogger logger, string source);

    [LoggerMessage(5, LogLevel.Warning, "The keys of issuer {Issuer} could not be read")]
    public static partial void IssuerUnreachable(ILogger logger, Exception failure, string issuer);

    [LoggerMessage(6, LogLevel.Information, "A credential of {Issuer} was refused: {Reason}")]
    public static partial void CredentialRefused(ILogger logger, string issuer, string reason);

    [LoggerMessage(7, LogLevel.Warning, "The remote-configuration document {Path} could not be read; serving the last good one")]
    public static partial void RemoteConfigUnreadable(ILogger logger, Exception failure, string path);

    /// <summary>
    /// Event ids must stay unique within the class: 9 stands before 8 here, so the next free id is
    /// 10.
    /// </summary>
    [LoggerMessage(9, LogLevel.Error, "Writing {Count} event packs together failed; writing them one by one")]
    public static partial void PackBatchFailed(ILogger logger, Exception failure, int count);

    [LoggerMessage(8, LogLevel.Information, "Imported {Count} device nodes into the older save tree from {Path}")]
    public static partial void LegacyImported(ILogger logger, int count, string path);
}
