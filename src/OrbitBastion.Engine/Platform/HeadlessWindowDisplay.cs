namespace OrbitBastion.Engine.Platform;

/// <summary>A window mode without a window: a request takes effect at once.</summary>
public sealed class HeadlessWindowDisplay : IWindowDisplay
{
    public WindowMode Mode { get; private set; }

    public event Action<WindowMode>? ModeChanged;

    public void SetMode(WindowMode mode)
    {
        if (mode == Mode)
        {
            return;
        }

        Mode = mode;
        ModeChanged?.Invoke(mode);
    }
}
