using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.Logging;
using OrbitBastion.Engine.Storage;

namespace OrbitBastion.Game.Controls;

/// <summary>
/// Which key does which battle action. A key does at most one action, so a key that another action
/// holds is refused rather than taken from it. The player's choices are kept as preferences, one per
/// action ("KeyBinding." and the action's name, the key's name as value); a kept set that cannot be
/// read whole falls back to the default keys.
/// </summary>
public sealed class KeyBindings
{
    public const string PrefsKeyPrefix = "KeyBinding.";

    private static readonly BattleAction[] Actions = Enum.GetValues<BattleAction>();

    private static readonly Key[] Defaults =
        [Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.Plus, Key.Minus, Key.Space, Key.Escape];

    // Keys with a job of their own on every screen: moving and pressing the focus, fullscreen, modifiers.
    private static readonly Key[] ReservedKeys =
    [
        Key.None, Key.Tab, Key.Enter, Key.Up, Key.Down, Key.Left, Key.Right, Key.F11,
        Key.LeftAlt, Key.RightAlt, Key.LeftControl, Key.RightControl, Key.LeftShift, Key.RightShift,
    ];

    private readonly Key[] _keys = (Key[])Defaults.Clone();
    private readonly PreferenceStore _preferences;

    public KeyBindings(PreferenceStore preferences, Log log)
    {
        _preferences = preferences;
        Load(log);
    }

    /// <summary>Raised after any key changed action.</summary>
    public event Action? Changed;

    /// <summary>Every action, in the order the settings list them.</summary>
    public static IReadOnlyList<BattleAction> All => Actions;

    public static Key DefaultOf(BattleAction action) => Defaults[(int)action];

    public static bool IsReserved(Key key) => Array.IndexOf(ReservedKeys, key) >= 0;

    public Key KeyOf(BattleAction action) => _keys[(int)action];

    /// <summary>The action <paramref name="key"/> does, or null.</summary>
    public BattleAction? ActionOf(Key key)
    {
        int at = Array.IndexOf(_keys, key);
        return at >= 0 ? (BattleAction)at : null;
    }

    /// <summary>Gives <paramref name="action"/> the key <paramref name="key"/>, unless another action holds it or it is reserved.</summary>
    public RebindResult Rebind(BattleAction action, Key key)
    {
        if (IsReserved(key))
        {
            return new RebindResult(RebindOutcome.Reserved);
        }

        if (ActionOf(key) is { } holder)
        {
            return holder == action ? new RebindResult(RebindOutcome.Unchanged) : new RebindResult(RebindOutcome.AlreadyBound, holder);
        }

        _keys[(int)action] = key;
        _preferences.SetString(PrefsKeyPrefix + action, key.ToString());
        _preferences.Save();
        Changed?.Invoke();
        return new RebindResult(RebindOutcome.Bound);
    }

    /// <summary>Every action gets its default key back; the kept choices are forgotten.</summary>
    public void ResetToDefaults()
    {
        Defaults.CopyTo(_keys, 0);
        foreach (BattleAction action in Actions)
        {
            _preferences.DeleteKey(PrefsKeyPrefix + action);
        }

        _preferences.Save();
        Changed?.Invoke();
    }

    private void Load(Log log)
    {
        foreach (BattleAction action in Actions)
        {
            string name = PrefsKeyPrefix + action;
            if (!_preferences.HasKey(name))
            {
                continue;
            }

            string stored = _preferences.GetString(name);
            if (stored.Length == 0 || !char.IsLetter(stored[0]) || !Enum.TryParse(stored, ignoreCase: false, out Key key) || IsReserved(key))
            {
                log.Warning($"The kept key '{stored}' for {action} cannot be used; every battle key is back to its default.");
                Defaults.CopyTo(_keys, 0);
                return;
            }

            _keys[(int)action] = key;
        }

        if (_keys.Distinct().Count() != _keys.Length)
        {
            log.Warning("Two battle actions were kept on one key; every battle key is back to its default.");
            Defaults.CopyTo(_keys, 0);
        }
    }
}
