using System.Text.Json;
using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Game.Core;

/// <summary>Non-fatal reports as one structured line each in the game's log, nothing sent anywhere.</summary>
public sealed class LogCrashReporter(Log log) : ICrashReporter
{
    public const string LinePrefix = "non-fatal ";

    public void RecordException(Exception exception) =>
        log.Error(LinePrefix + JsonSerializer.Serialize(new Dictionary<string, string?>
        {
            ["type"] = exception.GetType().FullName,
            ["message"] = exception.Message,
            ["stack"] = exception.ToString(),
        }));
}
