/*
 * Maps a level to its lowercase tag; any undefined value also gives "error".
 */
namespace OrbitBastion.Engine.Logging;

internal static class LogLineFormat
{
    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}
