using OrbitBastion.Engine.Audio;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Engine.Core;

/// <summary>How an engine is set up: where assets and data live, the random seed and the platform.</summary>
public sealed class EngineOptions
{
    /// <summary>The assets folder; found beside the program when not given.</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>
    /// Interface files (style sheets, layouts, picture sizes) already read from the same assets folder, to
    /// share with other engines in this process (tests and benchmarks run many); the engine reads its own
    /// when not given.
    /// </summary>
    public UI.UiAssetLibrary? UiFiles { get; init; }

    /// <summary>The user's data folder for this run (preferences, databases, logs).</summary>
    public required string DataFolder { get; init; }

    /// <summary>Seed of the game's random generator; drawn from the system when not given.</summary>
    public int? Seed { get; init; }

    public IPlatform Platform { get; init; } = new HeadlessPlatform();

    /// <summary>The sound device; without one, sound keeps time on the real clock and is not heard.</summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>
    /// The log to write to, with its sinks already attached, so that what goes wrong while the engine
    /// starts (a damaged preferences file) is kept; a new log when not given.
    /// </summary>
    public Logging.Log? Log { get; init; }

    /// <summary>False makes failures in routines and timed calls throw out of the frame (tests).</summary>
    public bool ContinueAfterErrors { get; init; } = true;
}
