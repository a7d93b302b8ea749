using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Desktop.Audio;
using OrbitBastion.Desktop.Input;
using OrbitBastion.Desktop.Platform;
using OrbitBastion.Desktop.Rendering;
using OrbitBastion.Engine.Core;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Storage;
using OrbitBastion.Engine.UI;
using OrbitBastion.Game.Core;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// The window: owns the engine, feeds it real time and input each frame, reports focus, minimising and
/// closing as the application's focus, pause and quitting, and draws the frame pass by pass.
/// </summary>
internal sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string LogFileName = "orbit-bastion.log";
    public const string WindowTitle = "Orbit Bastion";

    // A stall (a dragged window, a breakpoint) must not jump the game by seconds.
    private const double MaxFrameSeconds = 1.0 / 3.0;

    private readonly GraphicsDeviceManager _graphics;
    private readonly HostOptions _options;
    private readonly FrameTimeLog? _frameTimes;
    private GameEngine? _engine;
    private DesktopPlatform? _platform;
    private DesktopDisplay? _display;
    private WindowPlacementFile? _placementFile;
    private InputFeeder? _input;
    private PadFeeder? _pad;
    private FileLogSink? _fileLog;
    private CrashGuard? _crashGuard;
    private RenderFrame? _frame;
    private WorldPass? _world;
    private TextureCache? _textures;
    private FontLibrary? _fonts;
    private SettledSceneCollection? _settled;
    private int _framesTicked;
    private bool _firstFrameShown;
    private int _appliedFrameRate;
    private bool _resizing;
    private readonly FramePacing _pacing = new();
    private WindowSight? _sight;

    public DesktopGame(HostOptions options)
    {
        _options = options;
        DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        (int width, int height) = PlayArea.FitWindow(DefaultWidth, DefaultHeight, display.Width, display.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsMouseVisible = true;
        IsFixedTimeStep = !options.Uncapped;
        _frameTimes = options.Frames is int frames ? new FrameTimeLog(frames) : null;
        Window.AllowUserResizing = true;
        Window.Title = WindowTitle;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // The engine needs no window: made now, it reads the style sheets while the window opens.
        CreateEngine();
    }

    /// <summary>The passes of a frame, in drawing order; the UI adds its own after the world.</summary>
    public List<IRenderPass> Passes { get; } = [];

    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        GameEngine engine = _engine!;
        _input = new InputFeeder(Window, SdlEventQueue.TryInstall(), _display!.Toggle);
        _pad = new PadFeeder(_options.PadFile, engine.Log);
        if (!_input.QueuesEvents)
        {
            engine.Log.Warning("Window events cannot be watched here: the mouse and keys are sampled once a frame, and a very quick click may be missed.");
        }

        base.Initialize();

        // Where the last run left the window, before the first frame shows it.
        if (_placementFile!.Read() is { } placement)
        {
            _display.Restore(placement);
        }

        _settled = new SettledSceneCollection(engine.Scenes);
        GameLauncher.Launch(engine, _options.Launch);
    }

    private void CreateEngine()
    {
        string dataFolder = DataFolder.Resolve(_options.DataDirectory);
        Directory.CreateDirectory(dataFolder);
        // One log from the first line on: what the platform and the preferences find at start is kept.
        var log = new Log();
        log.AddSink(new ConsoleLogSink());
        _fileLog = new FileLogSink(Path.Combine(dataFolder, LogFileName));
        log.AddSink(_fileLog);
        _display = new DesktopDisplay(_graphics, Window, log);
        _sight = new WindowSight(log);
        _placementFile = new WindowPlacementFile(dataFolder, log);
        _platform = new DesktopPlatform(dataFolder, _options.Language, log) { Display = _display };
        _engine = new GameEngine(new EngineOptions { DataFolder = dataFolder, Platform = _platform, Seed = _options.Launch.Seed, AudioBackend = new MonoGameAudioBackend(), Log = log });
        _crashGuard = new CrashGuard(_engine.Log, _engine.Application).Install();
        _engine.MainThread.InstallOnCurrentThread();
        _engine.UI.Assets.ReadStyleSheetsAhead(log);

        // Documents made during start-up must already measure text with the fonts they are drawn in.
        _fonts = new FontLibrary(_engine.Resources, _engine.Log);
        UiSystem ui = _engine.UI;
        ui.TextMeasurer = new FontTextMeasurer(_fonts, () => ui.PanelScale);
    }

    protected override void LoadContent()
    {
        GameEngine engine = _engine!;
        _textures = new TextureCache(GraphicsDevice, engine.Resources, engine.Log);
        _frame = new RenderFrame(GraphicsDevice, engine, _textures, _fonts!);
        _world = new WorldPass();
        Passes.Add(_world);
        if (!_options.WorldOnly)
        {
            Passes.Add(new UiPass());
        }
    }

    protected override void Update(GameTime gameTime)
    {
        GameEngine engine = _engine!;
        if (_platform!.QuitRequested)
        {
            Exit();
            return;
        }

        bool minimized = Sdl.IsMinimized(Window.Handle);
        _display!.Update(minimized);
        engine.Application.SetFocus(IsActive);
        engine.Application.SetPaused(minimized);

        // Nobody sees a minimised or hidden window: the game goes on, the drawing waits.
        bool outOfSight = Sdl.IsOutOfSight(Window.Handle);
        // A window not yet shown the first time is left out: it opens hidden.
        if (_firstFrameShown)
        {
            _sight!.Update(outOfSight);
        }

        if (outOfSight)
        {
            SuppressDraw();
            _pacing.OutOfSight();
        }

        PlayArea area = CurrentArea();
        _platform.ScreenSize = area.Size;
        _input!.Feed(engine.Input, area, IsActive);
        _pad!.Feed(engine.Input, IsActive);

        // An automated run counts engine frames, not drawn ones: a loaded machine skips draws to keep
        // up, and frame N must show the same moment of the game everywhere.
        if (_options.Frames is int frames && _framesTicked >= frames)
        {
            base.Update(gameTime);
            return;
        }

        double seconds = Math.Clamp(gameTime.ElapsedGameTime.TotalSeconds, 0.0, MaxFrameSeconds);
        _frameTimes?.BeginPhase();
        engine.Tick((float)seconds);
        _frameTimes?.EndTick();
        _framesTicked++;
        _settled!.Tick();
        ApplyFrameRate(engine.Time.TargetFrameRate);
        // The last frame of an automated run is always drawn: it ends the run and may be its screenshot.
        bool lastOfRun = _options.Frames is int last && _framesTicked >= last;
        if (!outOfSight && !_pacing.ShouldDraw(engine, area, _options.WorldOnly, gameTime.ElapsedGameTime.TotalSeconds, lastOfRun))
        {
            SuppressDraw();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        RenderFrame frame = _frame!;
        _frameTimes?.BeginPhase();
        GraphicsDevice.Viewport = new Viewport(0, 0, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        GraphicsDevice.Clear(Color.Black);
        PlayArea area = CurrentArea();
        if (area.Width > 0 && area.Height > 0)
        {
            frame.Area = area;
            frame.Number++;
            // Without the UI pass (world-only pictures) no screen hides the world.
            int covering = _options.WorldOnly ? -1 : _engine!.UI.TopmostCoveringDocument();
            frame.WorldCovered = covering >= 0;
            frame.FirstShownDocument = Math.Max(covering, 0);
            GraphicsDevice.Viewport = new Viewport(area.X, area.Y, area.Width, area.Height);
            OpaqueCover.Prepare(frame, _options.WorldOnly ? null : _engine!.UI);
            foreach (IRenderPass pass in Passes)
            {
                pass.Draw(frame);
                frame.Flush();
            }
        }

        _frameTimes?.EndDraw();
        _pacing.Drawn(_engine!, area, _options.WorldOnly);
        _sight!.Drawn();

        if (!_firstFrameShown)
        {
            _firstFrameShown = true;
            TimeSpan sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
            _engine!.Log.Info($"First frame drawn {sinceStart.TotalMilliseconds:F0} ms after the process started");
        }

        if (_options.Frames is int frames && _framesTicked >= frames)
        {
            _engine!.Log.Info($"Resident memory at the last frame: {Environment.WorkingSet / (1024 * 1024)} MB");
            _engine.Log.Info($"Sky render targets made: {_world!.SkyTargetsMade}");
            GCMemoryInfo heap = GC.GetGCMemoryInfo();
            _engine.Log.Info($"Managed heap at the last frame: {ToMegabytes(heap.HeapSizeBytes)} MB, {ToMegabytes(heap.TotalCommittedBytes)} MB committed");
            _engine.Log.Info($"Pictures held at the last frame: {_textures!.LoadedCount} textures of {ToMegabytes(_textures.LoadedBytes)} MB, sky tiles of {ToMegabytes(_world.SkyTileBytes)} MB");
            _engine.Log.Info($"Frames drawn: {frame.Number} of {_framesTicked}, {_pacing.Undrawn} left undrawn as unchanged");
            if (_frameTimes?.Summary() is { } times)
            {
                _engine.Log.Info(times);
            }

            if (_options.ScreenshotPath is { } path)
            {
                Screenshot.Save(GraphicsDevice, path);
                _engine!.Log.Info($"Screenshot written to {Path.GetFullPath(path)}");
            }

            Exit();
        }

        base.Draw(gameTime);
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _engine?.Application.NotifyQuitting();
        // The quit save is written on a worker: the process must not end before it is on disk.
        _engine?.Preferences.Flush();
        if (_display is not null)
        {
            _placementFile?.Write(_display.Placement);
        }

        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            foreach (IRenderPass pass in Passes)
            {
                (pass as IDisposable)?.Dispose();
            }

            _frame?.Batch.Dispose();
            _textures?.Dispose();
            _fonts?.Dispose();
            _crashGuard?.Dispose();
            _fileLog?.Dispose();
            _input?.Dispose();
        }

        base.Dispose(disposing);
    }

    private static string ToMegabytes(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", System.Globalization.CultureInfo.InvariantCulture);

    private PlayArea CurrentArea() =>
        PlayArea.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    private void ApplyFrameRate(int framesPerSecond)
    {
        if (framesPerSecond <= 0 || framesPerSecond == _appliedFrameRate)
        {
            return;
        }

        _appliedFrameRate = framesPerSecond;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / framesPerSecond);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing || _display?.Switching == true)
        {
            return;
        }

        Rectangle bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        _resizing = true;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
        _resizing = false;
    }
}
