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

    /// <summary>A warning with the failure behind it, kept whole.</summary>
    public void Warning(string message, Exception exception) => Write(LogLevel.Warning, message, exception);

    /// <summary>An error with the failure behind it, kept whole.</summary>
    public void Error(string message, Exception exception) => Write(LogLevel.Error, message, exception);

    /// <summary>Logs an exception as an error: a line with its type and message, then the whole exception.</summary>
    public void Exception(Exception exception) => Write(LogLevel.Error, $"{exception.GetType().Name}: {exception.Message}", exception);

    public void Write(LogLevel level, string message)
    {
        // Sinks are swapped, never mutated, so writing needs no lock.
        foreach (ILogSink sink in _sinks)
        {
            sink.Write(level, message);
        }
    }

    /// <summary>Work started and not waited for still has its failure logged: "{what} failed", then the exception.</summary>
    public void Observe(Task task, string what, LogLevel level = LogLevel.Error)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompletedSuccessfully)
        {
            return;
        }

        task.ContinueWith(
            t => Write(level, $"{what} failed", t.Exception!.GetBaseException()),
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    public void Write(LogLevel level, string message, Exception exception)
    {
        foreach (ILogSink sink in _sinks)
        {
            sink.Write(level, message, exception);
        }
    }
}
