namespace OrbitBastion.Engine.Logging;

/// <summary>Where log lines go: the console, a file, a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>A line with the failure behind it; by default the whole exception (type, message, stack) follows the line.</summary>
    void Write(LogLevel level, string message, Exception exception) => Write(level, message + Environment.NewLine + exception);
}
