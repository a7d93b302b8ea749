namespace OrbitBastion.Engine.Core;

/// <summary>
/// The application's focus and pause as the host reports them (window focus, minimise), and quitting.
/// </summary>
public sealed class ApplicationState
{
    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool IsQuitting { get; private set; }

    /// <summary>Raised when the application gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised when the application is paused (true) or resumed (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once, before the application ends.</summary>
    public event Action? Quitting;

    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        FocusChanged?.Invoke(hasFocus);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Announces the end of the application; later calls do nothing.</summary>
    public void NotifyQuitting()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Quitting?.Invoke();
    }
}
