namespace OrbitBastion.Engine.Logging;

/// <summary>Keeps every line in memory, for tests that check what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>The lines as logged, without the exceptions behind them.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries.Select(e => (e.Level, e.Message))];
            }
        }
    }

    /// <summary>The lines with the exception behind each, where there was one.</summary>
    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public void Write(LogLevel level, string message) => Add(new LogEntry(level, message, null));

    public void Write(LogLevel level, string message, Exception exception) => Add(new LogEntry(level, message, exception));

    public bool Contains(string message, LogLevel? level = null) =>
        Entries.Any(e => e.Message == message && (level is null || e.Level == level));

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }

    private void Add(LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }
}
