using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Input;

/// <summary>
/// The window's own keys, never the game's: F11 switches fullscreen on and off, Alt+Enter the borderless
/// window. Their presses do not reach the game (an Enter with Alt confirms no dialog).
/// </summary>
internal static class DisplayShortcuts
{
    public const int F11KeyCode = 0x40000044;
    public const int EnterKeyCode = '\r';
    public const int KeypadEnterKeyCode = 0x40000058;
    public const ushort LeftAlt = 0x0100;
    public const ushort RightAlt = 0x0200;

    /// <summary>The mode a key press toggles, or null for a key of the game's.</summary>
    public static WindowMode? Find(int keyCode, ushort modifiers) => keyCode switch
    {
        F11KeyCode => WindowMode.Fullscreen,
        EnterKeyCode or KeypadEnterKeyCode when (modifiers & (LeftAlt | RightAlt)) != 0 => WindowMode.Borderless,
        _ => null,
    };

    /// <summary>The mode a key asks for from <paramref name="current"/>: its own, or back to a window when that is on already.</summary>
    public static WindowMode Toggle(WindowMode current, WindowMode pressed) => current == pressed ? WindowMode.Windowed : pressed;
}
