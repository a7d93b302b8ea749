namespace OrbitBastion.Game.Core;

/// <summary>The crash reporter: failures the game survives, reported for the developers.</summary>
public interface ICrashReporter
{
    /// <summary>Reports a non-fatal failure with its type, message and stack.</summary>
    void RecordException(Exception exception);
}
