/*
 * Translates SDL key codes into the engine's keys through one fixed table built at type
 * initialisation and only read afterwards. Several codes may lead to one key, and a code outside
 * the table gives Key.None.
 */
using OrbitBastion.Engine.Input;

namespace OrbitBastion.Desktop.Input;

/// <summary>The game's keys by the key codes SDL reports (the key as labelled, whatever the layout).</summary>
internal static class SdlKeyMap
{
    /// <summary>
    /// SDL sets this bit on the codes of keys that have no character and puts the scancode below
    /// it, so Left arrives as 0x40000050.
    /// </summary>
    private const int Scancoded = 0x40000000;

    /// <summary>
    /// Letters are listed in lower case because SDL reports the unshifted code, even with Shift
    /// held.
    /// </summary>
    private static readonly Dictionary<int, Key> Keys = new()
    {
        [27] = Key.Escape,
        [' '] = Key.Space,
        ['\r'] = Key.Enter,
        [Scancoded | 0x58] = Key.Enter,
        ['\b'] = Key.Backspace,
        [127] = Key.Delete,
        ['\t'] = Key.Tab,
        [Scancoded | 0x50] = Key.Left,
        [Scancoded | 0x4F] = Key.Right,
        [Scancoded | 0x52] = Key.Up,
        [Scancoded | 0x51] = Key.Down,
        [Scancoded | 0x4A] = Key.Home,
        [Scancoded | 0x4D] = Key.End,
        // "+" shares its key with "=" on most layouts.
        ['='] = Key.Plus,
        ['+'] = Key.Plus,
        [Scancoded | 0x57] = Key.Plus,
        ['-'] = Key.Minus,
        [Scancoded | 0x56] = Key.Minus,
        ['1'] = Key.D1,
        ['2'] = Key.D2,
        ['3'] = Key.D3,
        ['4'] = Key.D4,
        ['5'] = Key.D5,
        ['6'] = Key.D6,
        ['7'] = Key.D7,
        ['8'] = Key.D8,
        ['9'] = Key.D9,
        ['0'] = Key.D0,
        ['c'] = Key.C,
        ['v'] = Key.V,
        ['a'] = Key.A,
        [Scancoded | 0xE0] = Key.LeftControl,
        [Scancoded | 0xE4] = Key.RightControl,
        [Scancoded | 0xE1] = Key.LeftShift,
        [Scancoded | 0xE5] = Key.RightShift,
    };

    /// <summary>
    /// An unlisted code is no error, so callers can pass in whatever SDL reports.
    /// </summary>
    public static Key Find(int keyCode) => Keys.GetValueOrDefault(keyCode, Key.None);
}
