namespace OrbitBastion.Engine.Platform;

/// <summary>How the game's window takes the screen; stored by name.</summary>
public enum WindowMode
{
    /// <summary>A normal window the player can move and resize.</summary>
    Windowed,

    /// <summary>The whole display, the window alone on it.</summary>
    Fullscreen,

    /// <summary>A window without a frame that covers the display, so switching to other windows is instant.</summary>
    Borderless,
}
