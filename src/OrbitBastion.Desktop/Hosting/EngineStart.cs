using OrbitBastion.Desktop.Audio;
using OrbitBastion.Desktop.Platform;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Resources;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// The engine made and the game launched on a thread of their own while the window and its GL context
/// open: neither needs the window, and each takes about as long as the other. The window waits for it
/// before its first frame; from then on the engine is the main thread's alone.
/// </summary>
internal sealed class EngineStart
{
    private readonly HostOptions _options;
    private readonly TaskCompletionSource<StartedEngine> _started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private EngineStart(HostOptions options, string dataFolder, Log log, FileLogSink fileLog, StartupTimeline timeline)
    {
        _options = options;
        DataFolder = dataFolder;
        Log = log;
        FileLog = fileLog;
        Timeline = timeline;
    }

    /// <summary>The data folder of this run.</summary>
    public string DataFolder { get; }

    /// <summary>One log from the first line on: what the window, the platform and the preferences find at start is kept.</summary>
    public Log Log { get; }

    public FileLogSink FileLog { get; }

    public StartupTimeline Timeline { get; }

    /// <summary>Opens the log on the calling thread, then starts making the engine on another.</summary>
    public static EngineStart Begin(HostOptions options)
    {
        var timeline = new StartupTimeline();
        timeline.Mark("main");
        string dataFolder = Engine.Storage.DataFolder.Resolve(options.DataDirectory);
        Directory.CreateDirectory(dataFolder);
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        var fileLog = new FileLogSink(Path.Combine(dataFolder, DesktopGame.LogFileName));
        log.AddSink(fileLog);
        var start = new EngineStart(options, dataFolder, log, fileLog, timeline);
        var thread = new Thread(start.Run) { IsBackground = true, Name = "Engine start" };
        thread.Start();
        return start;
    }

    /// <summary>The engine with the game launched on it; a failure of the start is thrown here, whole.</summary>
    public StartedEngine Wait() => _started.Task.GetAwaiter().GetResult();

    private void Run()
    {
        try
        {
            var platform = new DesktopPlatform(DataFolder, _options.Language, Log);
            var engine = new GameEngine(new EngineOptions { DataFolder = DataFolder, Platform = platform, Seed = _options.Launch.Seed, AudioBackend = new MonoGameAudioBackend(), Log = Log });
            CrashGuard crashGuard = new CrashGuard(Log, engine.Application).Install();
            engine.UI.Assets.ReadStyleSheetsAhead(Log);

            // The fonts are read beside the launch, through a resource store of their own (a store is not
            // shared between threads); the launch lays nothing out, so it measures no text.
            Task<FontLibrary> reading = Task.Run(() => new FontLibrary(new ResourceStore(engine.Resources.Root), Log));
            Log.Observe(reading, "Reading the fonts");

            // This thread ends here, so what the launch awaits goes to the engine's queue and resumes on
            // the main thread's first frame, as it would have had the main thread launched it.
            SynchronizationContext.SetSynchronizationContext(engine.MainThread.Context);
            GameLauncher.Launch(engine, _options.Launch);
            FontLibrary fonts = reading.GetAwaiter().GetResult();
            UiSystem ui = engine.UI;
            ui.TextMeasurer = new FontTextMeasurer(fonts, () => ui.PanelScale);
            Timeline.Mark("game launched");
            _started.SetResult(new StartedEngine(engine, platform, fonts, crashGuard));
        }
        catch (Exception exception)
        {
            // Handed to the window, which throws it from its start as if it had failed there.
            _started.SetException(exception);
        }
    }
}
