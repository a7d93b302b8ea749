using OrbitBastion.Engine.Logging;

namespace OrbitBastion.Engine.Testing;

/// <summary>The game logged an error the test did not expect; the lines and the failures behind them.</summary>
public sealed class UnexpectedErrorLogException(IReadOnlyList<LogEntry> errors)
    : Exception($"{errors.Count} unexpected error line(s):{Environment.NewLine}{string.Join(Environment.NewLine, errors)}")
{
    public IReadOnlyList<LogEntry> Errors { get; } = errors;
}
