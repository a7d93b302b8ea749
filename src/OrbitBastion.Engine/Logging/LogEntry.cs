namespace OrbitBastion.Engine.Logging;

/// <summary>One logged line and the failure behind it, if any.</summary>
public sealed record LogEntry(LogLevel Level, string Message, Exception? Exception)
{
    /// <summary>The line as a file shows it: the message, then the whole exception.</summary>
    public override string ToString() => Exception is null ? $"[{Level}] {Message}" : $"[{Level}] {Message}{Environment.NewLine}{Exception}";
}
