using OrbitBastion.Engine.Input;
using OrbitBastion.Game.I18N;

namespace OrbitBastion.Game.Controls;

/// <summary>A key as the settings show it: the character on the key, or its name in the player's language.</summary>
public static class KeyNames
{
    public const string KeyNamePrefix = "key_name_";
    public const string NumPadKey = "key_name_numpad";

    private static readonly Dictionary<Key, string> Symbols = new()
    {
        [Key.Plus] = "+",
        [Key.Minus] = "−",
        [Key.Comma] = ",",
        [Key.Period] = ".",
        [Key.Slash] = "/",
        [Key.Semicolon] = ";",
        [Key.Quote] = "'",
        [Key.LeftBracket] = "[",
        [Key.RightBracket] = "]",
        [Key.Backslash] = "\\",
        [Key.Backquote] = "`",
        [Key.Up] = "↑",
        [Key.Down] = "↓",
        [Key.Left] = "←",
        [Key.Right] = "→",
    };

    // Both keys of a pair read the same.
    private static readonly Dictionary<Key, Key> Pairs = new()
    {
        [Key.LeftControl] = Key.LeftControl,
        [Key.RightControl] = Key.LeftControl,
        [Key.LeftShift] = Key.LeftShift,
        [Key.RightShift] = Key.LeftShift,
        [Key.LeftAlt] = Key.LeftAlt,
        [Key.RightAlt] = Key.LeftAlt,
    };

    /// <summary>The keys whose names are translated; the rest show their character.</summary>
    public static IReadOnlyList<Key> NamedKeys { get; } =
        [Key.Space, Key.Escape, Key.Backspace, Key.Delete, Key.Insert, Key.Home, Key.End, Key.PageUp, Key.PageDown, Key.Tab, Key.Enter, Key.LeftControl, Key.LeftShift, Key.LeftAlt];

    public static string Of(Key key)
    {
        key = Pairs.GetValueOrDefault(key, key);
        string name = key.ToString();
        if (Symbols.TryGetValue(key, out string? symbol))
        {
            return symbol;
        }

        if (key is >= Key.D1 and <= Key.D0)
        {
            return name[1..];
        }

        if (key is >= Key.NumPad0 and <= Key.NumPad9)
        {
            return Locale.__(NumPadKey, name[^1..]);
        }

        if (name.Length == 1 || (name[0] == 'F' && name.Length <= 3 && char.IsDigit(name[1])))
        {
            return name;
        }

        return NamedKeys.Contains(key) ? Locale.__(TranslationKey(key)) : name;
    }

    /// <summary>The seven ability keys: "1–7" while they are the digits in order, else each in slot order.</summary>
    public static string OfAbilities(KeyBindings bindings)
    {
        Key[] keys = [.. KeyBindings.All.Where(a => a <= BattleAction.Ability7).Select(bindings.KeyOf)];
        bool digits = keys.Select((key, i) => key == Key.D1 + i).All(same => same);
        return digits ? "1–7" : string.Join(", ", keys.Select(Of));
    }

    public static string TranslationKey(Key key) => KeyNamePrefix + Core.Utilities.ToSnakeCase(key.ToString());
}
