using System.Numerics;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Desktop.Input;
using OrbitBastion.Engine.UI;
using OrbitBastion.TestKit;

namespace OrbitBastion.Desktop.Tests.Input;

/// <summary>
/// Plays a headless game through the window's own input path: events go into SDL's queue as the window
/// system would put them, the host's watch picks them up, and the feeder hands them to the engine before
/// a frame. A "quick" click puts its press and its release in front of one frame.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    // A window wider than the phone: the play area sits between two bars.
    public static readonly PlayArea Area = PlayArea.Fit(1000, 960);

    private readonly HeadlessHost _host;
    private readonly SdlEventQueue _queue;
    private readonly InputFeeder _feeder;
    private bool _disposed;

    /// <param name="toggleDisplay">What the window does with F11 and Alt+Enter; none by default.</param>
    public WindowInput(HeadlessHost host, Action<OrbitBastion.Engine.Platform.WindowMode>? toggleDisplay = null)
    {
        _host = host;
        host.Platform.ScreenSize = Area.Size;
        SdlEventQueue.InitEventsOnly();
        _queue = SdlEventQueue.TryInstall() ?? throw new InvalidOperationException("SDL is not available.");
        _feeder = new InputFeeder(null, _queue, toggleDisplay);
    }

    /// <summary>The window pixel at which the element's centre is seen.</summary>
    public static Vector2 WindowPointOf(VisualElement element) =>
        element.Panel!.PanelToScreen(element.WorldBound.Center) + new Vector2(Area.X, Area.Y);

    public void Move(Vector2 window) => Push(SdlEvents.Motion(window));

    public void Down(Vector2 window, int button = 1) => Push(SdlEvents.Button(down: true, window, button));

    public void Up(Vector2 window, int button = 1) => Push(SdlEvents.Button(down: false, window, button));

    public void Key(int keyCode, bool down, bool repeat = false, ushort modifiers = 0) => Push(SdlEvents.Key(keyCode, down, repeat, modifiers));

    public void Text(string text) => Push(SdlEvents.Text(text));

    /// <summary>Turns the wheel by whole notches; positive is away from the player.</summary>
    public void Wheel(int notches) => Push(SdlEvents.Wheel(notches));

    /// <summary>Moves there, presses and releases, all before the next frame; then runs that frame.</summary>
    public void QuickClick(Vector2 window)
    {
        Move(window);
        Down(window);
        Up(window);
        Frame();
    }

    public void QuickClick(VisualElement element) => QuickClick(WindowPointOf(element));

    /// <summary>Hands what the window received to the engine and runs one frame.</summary>
    public void Frame()
    {
        _feeder.Feed(_host.Engine.Input, Area, focused: true);
        _host.Frames(1);
    }

    public void Dispose()
    {
        _disposed = true;
        _feeder.Dispose();
        SdlEventQueue.FlushSdlQueue();
    }

    private void Push(byte[] sdlEvent)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        SdlEventQueue.Push(sdlEvent);
        // Nobody drains SDL's own queue here; the watch has seen the event already.
        SdlEventQueue.FlushSdlQueue();
    }
}
