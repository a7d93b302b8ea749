using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Engine.Testing;

/// <summary>
/// Steps the real frame loop at a fixed step, without a window, with a seeded random generator and a
/// data folder of its own that is deleted afterwards. Failures in routines throw into the test, and a
/// line logged at error level fails the test when the host is disposed, unless the test expected it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    private readonly bool _ownsFolder;
    private readonly List<Func<LogEntry, bool>> _expectedErrors = [];
    private bool _disposed;

    public HeadlessHost(int seed = 12345, string? dataFolder = null, HeadlessPlatform? platform = null, float step = DefaultStep, string? assetsRoot = null, UI.UiAssetLibrary? uiFiles = null)
    {
        _ownsFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
        Platform = platform ?? new HeadlessPlatform();
        Step = step;
        var log = new Log();
        log.AddSink(LogCapture);
        Engine = new GameEngine(new EngineOptions
        {
            DataFolder = DataFolder,
            AssetsRoot = assetsRoot ?? uiFiles?.Root,
            UiFiles = uiFiles,
            Seed = seed,
            Platform = Platform,
            ContinueAfterErrors = false,
            Log = log,
        });
        Engine.MainThread.InstallOnCurrentThread();
    }

    public GameEngine Engine { get; }

    public HeadlessPlatform Platform { get; }

    public string DataFolder { get; }

    /// <summary>Real seconds per frame.</summary>
    public float Step { get; set; }

    /// <summary>Everything the engine logged.</summary>
    public MemoryLogSink LogCapture { get; } = new();

    /// <summary>Error lines whose message contains <paramref name="messagePart"/> are part of what the test plays.</summary>
    public void ExpectError(string messagePart) =>
        _expectedErrors.Add(entry => entry.Message.Contains(messagePart, StringComparison.Ordinal));

    /// <summary>Every error line is part of what the test plays.</summary>
    public void ExpectErrors() => _expectedErrors.Add(_ => true);

    /// <summary>Error lines logged so far that no expectation covers.</summary>
    public IReadOnlyList<LogEntry> UnexpectedErrors() =>
        [.. LogCapture.Lines.Where(e => e.Level == LogLevel.Error && !_expectedErrors.Any(expected => expected(e)))];

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Tick(Step);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RealSeconds(float seconds)
    {
        double end = Engine.Time.Real.Time + seconds - Step * 0.001;
        while (Engine.Time.Real.Time < end)
        {
            Engine.Tick(Step);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxRealSeconds"/>.</summary>
    public void Until(Func<bool> condition, float maxRealSeconds = 60f, string? what = null)
    {
        double end = Engine.Time.Real.Time + maxRealSeconds;
        while (!condition())
        {
            if (Engine.Time.Real.Time >= end)
            {
                throw new TimeoutException($"Not reached within {maxRealSeconds} s of game frames: {what ?? "condition"}.");
            }

            Engine.Tick(Step);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds when it waits on work off the game's thread
    /// (files, the network): that work keeps the wall clock's pace, not the frames', so the wait is bounded
    /// by <paramref name="wallSeconds"/> of wall time and gives the other threads room between frames.
    /// </summary>
    public void UntilOffThread(Func<bool> condition, string what, double wallSeconds = 60)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (wall.Elapsed.TotalSeconds > wallSeconds)
            {
                throw new TimeoutException($"Not reached within {wallSeconds} s of wall time: {what}.");
            }

            Engine.Tick(Step);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        SynchronizationContext.SetSynchronizationContext(null);
        // A later host on the same folder reads what this one saved last.
        Engine.Preferences.Flush();
        DeleteOwnFolder();
        if (UnexpectedErrors() is { Count: > 0 } errors)
        {
            throw new UnexpectedErrorLogException(errors);
        }
    }

    private void DeleteOwnFolder()
    {
        if (_ownsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still open (a database in a finaliser) must not fail the test.
            }
        }
    }
}
