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
    private readonly EngineStart _start;
    private readonly DesktopDisplay _display;
    private readonly WindowPlacementFile _placementFile;
    private GameEngine? _engine;
    private DesktopPlatform? _platform;
    private InputFeeder? _input;
    private PadFeeder? _pad;
    private CrashGuard? _crashGuard;
    private RenderFrame? _frame;
    private WorldPass? _world;
    private TextureCache? _textures;
    private FontLibrary? _fonts;
    private SettledSceneCollection? _settled;
    private int _framesTicked;
    private int _owedTicks;
    private bool _firstFrameShown;
    private bool _buttonReady;
    private int _appliedFrameRate;
    private int _settledWidth;
    private int _settledHeight;
    private bool _resizing;
    private readonly FramePacing _pacing = new();
    private readonly KeptWorld _keptWorld = new();
    private bool _keptWorldShown;
    private readonly WindowSight _sight;

    public DesktopGame(HostOptions options, EngineStart start)
    {
        _options = options;
        _start = start;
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
        _display = new DesktopDisplay(_graphics, Window, start.Log);
        _sight = new WindowSight(start.Log);
        _placementFile = new WindowPlacementFile(start.DataFolder, start.Log);
        Window.ClientSizeChanged += OnClientSizeChanged;
    }

    /// <summary>The passes of a frame, in drawing order; the UI adds its own after the world.</summary>
    public List<IRenderPass> Passes { get; } = [];

    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        // Where the last run left the window, before anything is drawn at a size.
        if (_placementFile.Read() is { } placement)
        {
            _display.Restore(placement);
        }

        _world = new WorldPass { SkyInPieces = !_options.SkyWhole };
        Passes.Add(_world);
        if (!_options.WorldOnly)
        {
            var ui = new UiPass();
            Passes.Add(ui);
            // While the engine may still be starting: the program the first frame's screens are drawn with.
            ui.Prepare(GraphicsDevice);
        }

        _start.Timeline.Mark("window");

        StartedEngine started = _start.Wait();
        GameEngine engine = started.Engine;
        _engine = engine;
        _platform = started.Platform;
        _fonts = started.Fonts;
        _crashGuard = started.CrashGuard;
        engine.MainThread.InstallOnCurrentThread();
        // The menu loads in the first tick, after this: the collection follows it as it followed the boot scene.
        _settled = new SettledSceneCollection(engine.Scenes, new ShaderCompilerCode());
        _platform.Display = _display;
        _input = new InputFeeder(Window, SdlEventQueue.TryInstall(), _display.Toggle);
        _pad = new PadFeeder(_options.PadFile, engine.Log);
        if (!_input.QueuesEvents)
        {
            engine.Log.Warning("Window events cannot be watched here: the mouse and keys are sampled once a frame, and a very quick click may be missed.");
        }

        base.Initialize();
    }

    protected override void LoadContent()
    {
        GameEngine engine = _engine!;
        _textures = new TextureCache(GraphicsDevice, engine.Resources, engine.Log);
        _frame = new RenderFrame(GraphicsDevice, engine, _textures, _fonts!);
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
        _display.Update(minimized);
        engine.Application.SetFocus(IsActive);
        engine.Application.SetPaused(minimized);

        // Nobody sees a minimised or hidden window: the game goes on, the drawing waits. Before its first
        // frame the window is hidden only until the frame loop shows it, right after this first update.
        bool outOfSight = _firstFrameShown && Sdl.IsOutOfSight(Window.Handle);
        if (_firstFrameShown)
        {
            _sight.Update(outOfSight);
        }

        if (outOfSight)
        {
            SuppressDraw();
            _pacing.OutOfSight();
        }

        PlayArea area = CurrentArea();
        if (area.Width != _settledWidth || area.Height != _settledHeight)
        {
            // A new size (a resize, a display switch) draws the sky again: what that leaves goes once it has settled.
            _settledWidth = area.Width;
            _settledHeight = area.Height;
            _settled!.Unsettle();
        }

        _platform.ScreenSize = area.Size;
        _input!.Feed(engine.Input, area, IsActive);
        _pad!.Feed(engine.Input, IsActive);

        if (RunEnded)
        {
            base.Update(gameTime);
            return;
        }

        // The first frame is drawn as soon as the first tick has made it; the fixed steps that came due
        // while that tick ran are ticked right after it, so the game still keeps pace with the clock.
        if (_framesTicked > 0 && !_firstFrameShown)
        {
            _owedTicks++;
            base.Update(gameTime);
            return;
        }

        double seconds = Math.Clamp(gameTime.ElapsedGameTime.TotalSeconds, 0.0, MaxFrameSeconds);
        for (int owed = _owedTicks; owed >= 0 && !RunEnded; owed--)
        {
            Tick(engine, seconds);
        }

        _owedTicks = 0;
        NoteFirstButton(engine);
        ApplyFrameRate(engine.Time.TargetFrameRate);
        // The last frame of an automated run is always drawn: it ends the run and may be its screenshot.
        // An uncapped run measures what a frame costs, so it draws every one.
        bool mustDraw = _options.Uncapped || (_options.Frames is int last && _framesTicked >= last);
        if (!outOfSight && !_pacing.ShouldDraw(engine, area, _options.WorldOnly, gameTime.ElapsedGameTime.TotalSeconds, mustDraw))
        {
            SuppressDraw();
        }

        base.Update(gameTime);
    }

    // An automated run counts engine frames, not drawn ones: a loaded machine skips draws to keep
    // up, and frame N must show the same moment of the game everywhere.
    private bool RunEnded => _options.Frames is int frames && _framesTicked >= frames;

    // When the screens first offer something to press (the menu after its start screen), for the log.
    private void NoteFirstButton(GameEngine engine)
    {
        if (!_buttonReady && engine.UI.Navigator.Targets(engine.UI).Count > 0)
        {
            _buttonReady = true;
            engine.Log.Info(StartupTimeline.ButtonReady());
        }
    }

    private void Tick(GameEngine engine, double seconds)
    {
        _frameTimes?.BeginPhase();
        engine.Tick((float)seconds);
        _frameTimes?.EndTick();
        if (++_framesTicked == 1)
        {
            _start.Timeline.Mark("first tick");
        }

        _settled!.Tick();
    }

    protected override void Draw(GameTime gameTime)
    {
        RenderFrame frame = _frame!;
        if (!_firstFrameShown)
        {
            // GL learns the size of the shown window at a swap: without one first, the first frame keeps
            // the size the window was made with and fills only part of it.
            GraphicsDevice.Clear(Color.Black);
            GraphicsDevice.Present();
        }

        _frameTimes?.BeginPhase();
        GraphicsDevice.Viewport = new Viewport(0, 0, GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        GraphicsDevice.Clear(Color.Black);
        PlayArea area = CurrentArea();
        bool worldDrawn = true;
        if (area.Width > 0 && area.Height > 0 && !_options.BareFrame)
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
                if (pass == _world)
                {
                    worldDrawn = _keptWorld.Draw(frame, _world, _pacing.WorldStill);
                    if (!worldDrawn && !_keptWorldShown)
                    {
                        _keptWorldShown = true;
                        _engine!.Log.Info(KeptWorld.FirstShownLog);
                    }
                }
                else
                {
                    pass.Draw(frame);
                }

                frame.Flush();
            }

            // The pictures that went only into sky tiles drawn this frame.
            _textures!.FreeBorrowed();
        }

        _frameTimes?.EndDraw();
        _pacing.Drawn(_engine!, area, _options.WorldOnly, worldDrawn);
        _sight.Drawn();

        if (_options.Frames is int frames && _framesTicked >= frames)
        {
            _engine!.Log.Info($"Resident memory at the last frame: {Environment.WorkingSet / (1024 * 1024)} MB");
            _engine.Log.Info($"Sky render targets made: {_world!.SkyTargetsMade}");
            _engine.Log.Info($"Sky layers drawn over their lit parts only: {_world.SkyLayersInPieces}, in {_world.SkyPieces} pieces");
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

    protected override void EndDraw()
    {
        _frameTimes?.BeginPhase();
        base.EndDraw();
        _frameTimes?.EndPresent();
        if (!_firstFrameShown)
        {
            // Counted once the frame is handed to the window, not when its drawing ends.
            _firstFrameShown = true;
            _engine!.Log.Info(_start.Timeline.Summary());
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _engine?.Application.NotifyQuitting();
        // The quit save is written on a worker: the process must not end before it is on disk.
        _engine?.Preferences.Flush();
        _placementFile.Write(_display.Placement);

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

            _keptWorld.Dispose();
            _frame?.Batch.Dispose();
            _textures?.Dispose();
            _fonts?.Dispose();
            _crashGuard?.Dispose();
            _start.FileLog.Dispose();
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
        if (_resizing || _display.Switching)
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
