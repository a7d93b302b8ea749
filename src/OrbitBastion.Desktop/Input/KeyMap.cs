/*
 * Pairs the window framework's key codes with the engine's keys, both for sampling the keyboard
 * where SDL's events cannot be watched and for releasing held keys when the window loses focus.
 */
using Microsoft.Xna.Framework.Input;
using OrbitBastion.Engine.Input;

namespace OrbitBastion.Desktop.Input;

/// <summary>The keyboard keys the game listens to, as the window reports them.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Two window keys may share one game key, as OemPlus and Add both give Plus. A reader must
    /// gather what is held before pressing or releasing: pair by pair, the idle Add would release
    /// the Plus that OemPlus holds.
    /// </summary>
    public static readonly IReadOnlyList<(Keys Window, Key Game)> All =
    [
        (Keys.Escape, Key.Escape),
        (Keys.Space, Key.Space),
        (Keys.Enter, Key.Enter),
        (Keys.Back, Key.Backspace),
        (Keys.Delete, Key.Delete),
        (Keys.Tab, Key.Tab),
        (Keys.Left, Key.Left),
        (Keys.Right, Key.Right),
        (Keys.Up, Key.Up),
        (Keys.Down, Key.Down),
        (Keys.Home, Key.Home),
        (Keys.End, Key.End),
        (Keys.OemPlus, Key.Plus),
        (Keys.Add, Key.Plus),
        (Keys.OemMinus, Key.Minus),
        (Keys.Subtract, Key.Minus),
        (Keys.D1, Key.D1),
        (Keys.D2, Key.D2),
        (Keys.D3, Key.D3),
        (Keys.D4, Key.D4),
        (Keys.D5, Key.D5),
        (Keys.D6, Key.D6),
        (Keys.D7, Key.D7),
        (Keys.D8, Key.D8),
        (Keys.D9, Key.D9),
        (Keys.D0, Key.D0),
        (Keys.C, Key.C),
        (Keys.V, Key.V),
        (Keys.A, Key.A),
        (Keys.LeftControl, Key.LeftControl),
        (Keys.RightControl, Key.RightControl),
        (Keys.LeftShift, Key.LeftShift),
        (Keys.RightShift, Key.RightShift),
    ];
}
