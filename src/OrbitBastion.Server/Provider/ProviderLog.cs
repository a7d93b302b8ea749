/*
 * Holds the source-generated log lines of the sign-in provider: each attribute's level and
 * template become the method body, and a placeholder such as {ClientId} takes the parameter of the
 * same name, so the two must be renamed together.
 */
namespace OrbitBastion.Server.Provider;

/// <summary>The provider's log lines. None carries a password, a token or an e-mail address.</summary>
internal static partial class ProviderLog
{
    [LoggerMessage(LogLevel.Information, "Registered the sign-in client {ClientId}")]
    public static partial void ClientRegistered(ILogger logger, string clientId);

    [LoggerMessage(LogLevel.Information, "The sign-in client {ClientId} was written by another server process at the same moment")]
    public static partial void ClientWrittenElsewhere(ILogger logger, string clientId);

    [LoggerMessage(LogLevel.Information, "A new account {UserId} was registered")]
    public static partial void AccountRegistered(ILogger logger, string userId);

    /// <summary>
    /// Takes no account id, so the line tells that a lockout happened, not whose.
    /// </summary>
    [LoggerMessage(LogLevel.Warning, "An account is locked out after repeated failed sign-ins")]
    public static partial void AccountLockedOut(ILogger logger);
}
