using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using OrbitBastion.Desktop.Input;
using OrbitBastion.Desktop.Platform;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Hosting;

/// <summary>
/// The window's mode and placement: a normal window, fullscreen (the display handed to the window) or a
/// borderless window over the whole display. A change asked for (settings, F11, Alt+Enter) waits for the
/// start of the next frame; the windowed bounds are remembered so leaving a full-display mode puts the
/// window back where it was, and the whole placement is kept for the next run.
/// </summary>
internal sealed class DesktopDisplay(GraphicsDeviceManager graphics, GameWindow window, Log log) : IWindowDisplay
{
    // A window manager frames a window after it is shown or leaves a full-display mode, and may push it
    // down by its title bar: for the next frames the window is put back where it was asked to be.
    private const int SettleFrames = 60;

    // Room left above a window that had to be moved, for the frame's title bar.
    private const int TitleBar = 32;

    public const string WindowPlacedLog = "The window stands at";

    private WindowMode? _requested;
    private int _settleFramesLeft;
    private Rectangle _windowed = window.ClientBounds;

    public WindowMode Mode { get; private set; }

    /// <summary>True while a change is applied: the window's size events then come from it, not the player.</summary>
    public bool Switching { get; private set; }

    /// <summary>What to keep for the next run: the windowed bounds and the mode.</summary>
    public WindowPlacement Placement
    {
        get
        {
            // A resize in the very frame the window is closed counts too.
            Follow(settle: false);
            return new(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, _requested ?? Mode);
        }
    }

    public event Action<WindowMode>? ModeChanged;

    public void SetMode(WindowMode mode) => _requested = mode;

    /// <summary>The key's mode, or back to a window when that mode is on already.</summary>
    public void Toggle(WindowMode mode) => SetMode(DisplayShortcuts.Toggle(_requested ?? Mode, mode));

    /// <summary>Puts the window where the last run left it, on a display that is there now, in its mode.</summary>
    public void Restore(WindowPlacement saved)
    {
        WindowPlacement placement = saved.ClampOnto(UsableDisplays(), TitleBar);
        if (placement != saved)
        {
            log.Info($"The window's saved place {saved.Bounds} is off the displays; it opens at {placement.Bounds}");
        }

        _windowed = placement.Bounds;
        PlaceWindowed();
        if (saved.Mode != WindowMode.Windowed)
        {
            Apply(saved.Mode);
        }
    }

    /// <summary>Once a frame, before input: applies a change asked for, or follows the player's moves of the window.</summary>
    public void Update(bool minimized)
    {
        if (_requested is WindowMode requested)
        {
            _requested = null;
            if (requested != Mode)
            {
                Apply(requested);
            }
        }
        else if (!minimized)
        {
            Follow(settle: true);
        }
    }

    private void Follow(bool settle)
    {
        if (Mode != WindowMode.Windowed || window.ClientBounds is not { Width: > 0, Height: > 0 } bounds)
        {
            return;
        }

        if (_settleFramesLeft > 0)
        {
            // Only the place is being settled: a resize by the player meanwhile is theirs.
            if (settle)
            {
                _settleFramesLeft--;
                if (bounds.Location != _windowed.Location)
                {
                    window.Position = _windowed.Location;
                }
                else if (_settleFramesLeft == 0)
                {
                    log.Info($"{WindowPlacedLog} {bounds}");
                }
            }

            _windowed = new Rectangle(_windowed.Location, bounds.Size);
            return;
        }

        _windowed = bounds;
    }

    private void Apply(WindowMode mode)
    {
        Switching = true;
        try
        {
            if (mode == WindowMode.Windowed)
            {
                graphics.IsFullScreen = false;
                PlaceWindowed();
            }
            else
            {
                // Both cover the display the window is on at its own resolution: fullscreen takes the display
                // for the game alone, borderless stays a window the system shows others over at once.
                Rectangle display = CurrentDisplay();
                graphics.HardwareModeSwitch = mode == WindowMode.Fullscreen;
                graphics.IsFullScreen = true;
                graphics.PreferredBackBufferWidth = display.Width;
                graphics.PreferredBackBufferHeight = display.Height;
                graphics.ApplyChanges();
            }
        }
        finally
        {
            Switching = false;
        }

        Mode = mode;
        // The back buffer follows what the window system really gave.
        Rectangle given = window.ClientBounds;
        if (given.Width > 0 && given.Height > 0 && (given.Width != graphics.PreferredBackBufferWidth || given.Height != graphics.PreferredBackBufferHeight))
        {
            graphics.PreferredBackBufferWidth = given.Width;
            graphics.PreferredBackBufferHeight = given.Height;
            graphics.ApplyChanges();
        }

        log.Info($"Window mode {mode}: {window.ClientBounds}");
        ModeChanged?.Invoke(mode);
    }

    private void PlaceWindowed()
    {
        _windowed = new WindowPlacement(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, WindowMode.Windowed).ClampOnto(UsableDisplays(), TitleBar).Bounds;
        graphics.PreferredBackBufferWidth = _windowed.Width;
        graphics.PreferredBackBufferHeight = _windowed.Height;
        graphics.ApplyChanges();
        window.Position = _windowed.Location;
        _settleFramesLeft = SettleFrames;
    }

    // The display the window is on now: fullscreen and borderless take that one, not the first.
    private Rectangle CurrentDisplay()
    {
        IReadOnlyList<Rectangle> displays = Sdl.DisplayBounds(usable: false);
        if (displays.Count == 0)
        {
            DisplayMode only = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return new Rectangle(0, 0, only.Width, only.Height);
        }

        return WindowPlacement.DisplayOf(window.ClientBounds, displays);
    }

    private static IReadOnlyList<Rectangle> UsableDisplays()
    {
        IReadOnlyList<Rectangle> displays = Sdl.DisplayBounds(usable: true);
        if (displays.Count > 0)
        {
            return displays;
        }

        DisplayMode only = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return [new Rectangle(0, 0, only.Width, only.Height)];
    }
}
