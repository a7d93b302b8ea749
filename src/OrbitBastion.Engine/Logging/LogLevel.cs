/*
 * Severities carried by log entries, which LogLineFormat turns into short tags.
 */
namespace OrbitBastion.Engine.Logging;

public enum LogLevel
{
    Information,
    Warning,
    Error,
}
