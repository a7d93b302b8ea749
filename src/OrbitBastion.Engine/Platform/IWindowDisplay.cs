namespace OrbitBastion.Engine.Platform;

/// <summary>The window's display mode, where the device has a window whose mode can change.</summary>
public interface IWindowDisplay
{
    /// <summary>The mode the window is in now.</summary>
    WindowMode Mode { get; }

    /// <summary>Asks for <paramref name="mode"/>; the host applies it before the next frame.</summary>
    void SetMode(WindowMode mode);

    /// <summary>Raised once a new mode is in effect, whoever asked for it (the settings or a key).</summary>
    event Action<WindowMode>? ModeChanged;
}
