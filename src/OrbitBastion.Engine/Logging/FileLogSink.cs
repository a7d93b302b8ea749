/*
 * Turns each log call into a UTC-stamped, level-tagged entry; calls with an exception arrive
 * through the interface's default overload, already joined into one message.
 */
using System.Globalization;

namespace OrbitBastion.Engine.Logging;

/// <summary>Appends time-stamped lines to a file; each line is flushed so a crash keeps it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Lock _gate = new();

    public FileLogSink(string path)
    {
        // The full path comes first so a bare name like "run.log" still yields a folder, not an
        // empty string, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        // Taken before the lock, so an entry that waits keeps the time of its call.
        string stamp = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            _writer.WriteLine($"{stamp} [{LogLineFormat.LevelTag(level)}] {message}");
        }
    }

    public void Dispose()
    {
        // Shares the writers' lock, so closing cannot cut an entry in half.
        lock (_gate)
        {
            _writer.Dispose();
        }
    }
}
