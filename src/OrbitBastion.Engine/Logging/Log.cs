namespace OrbitBastion.Engine.Logging;

/// <summary>The engine log: plain lines at three levels, written to every attached sink.</summary>
public sealed class Log
{
    private ILogSink[] _sinks = [];

    public void AddSink(ILogSink sink)
    {
        lock (this)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (this)
        {
            _sinks = [.. _sinks.Where(s => s != sink)];
        }
    }

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error, with its type and message.</summary>
    public void Exception(Exception exception) => Write(LogLevel.Error, $"{exception.GetType().Name}: {exception.Message}");

    public void Write(LogLevel level, string message)
    {
        // Sinks are swapped, never mutated, so writing needs no lock.
        foreach (ILogSink sink in _sinks)
        {
            sink.Write(level, message);
        }
    }
}
