using System.Numerics;

namespace OrbitBastion.Engine.Input;

/// <summary>
/// What the player did this frame: the pointer (mouse or touch) in screen pixels, keys, typed text and the game pad.
/// The host feeds every press and release as it happened, in order, before the frame; the UI replays
/// them in that order, so a click that starts and ends between two frames still counts. The per-frame
/// edges and the event list are cleared at the end of the frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly List<char> _text = [];
    private readonly List<InputEvent> _events = [];
    private readonly int[] _pressCounts = new int[Enum.GetValues<Key>().Length];
    private PadButtons _padHeld;
    private PadButtons _padPressed;
    private PadButtons _padReleased;

    /// <summary>The pointer in screen pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the pointer last went down this frame.</summary>
    public Vector2 PointerPressPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement this frame, in notches (positive: away from the player).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TextInput => _text;

    /// <summary>Everything fed this frame, in the order it happened.</summary>
    public IReadOnlyList<InputEvent> Events => _events;

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    /// <summary>How often the key went down this frame: two quick taps between frames are two presses.</summary>
    public int KeyPressCount(Key key) => _pressCounts[(int)key];

    public bool WasKeyReleased(Key key) => _released.Contains(key);

    public bool IsControlHeld => IsKeyHeld(Key.LeftControl) || IsKeyHeld(Key.RightControl);

    public bool IsShiftHeld => IsKeyHeld(Key.LeftShift) || IsKeyHeld(Key.RightShift);

    /// <summary>The game pad as last fed, with its stick directions and triggers as buttons.</summary>
    public PadState Pad { get; private set; }

    /// <summary>True when a game pad was connected this frame.</summary>
    public bool PadConnectedThisFrame { get; private set; }

    /// <summary>True when the game pad went away this frame; whatever it held is released.</summary>
    public bool PadDisconnectedThisFrame { get; private set; }

    public bool IsPadHeld(PadButtons button) => (_padHeld & button) != 0;

    /// <summary>True when any of <paramref name="button"/> went down this frame.</summary>
    public bool WasPadPressed(PadButtons button) => (_padPressed & button) != 0;

    public bool WasPadReleased(PadButtons button) => (_padReleased & button) != 0;

    /// <summary>The press was handled: later readers of this frame do not see it again.</summary>
    public void ConsumePadPress(PadButtons button) => _padPressed &= ~button;

    /// <summary>
    /// The host's reading of the pad this frame. A half-pulled trigger or a stick pushed half way is a
    /// held button, and lets go a little below that, so a shaky thumb does not press twice.
    /// </summary>
    public void SetPad(PadState state)
    {
        PadButtons held = PadButtons.None;
        if (state.IsConnected)
        {
            held = state.Buttons & ~(PadButtons.LeftTrigger | PadButtons.RightTrigger | PadButtons.StickUp | PadButtons.StickDown | PadButtons.StickLeft | PadButtons.StickRight);
            held |= Analog(state.LeftTrigger, PadButtons.LeftTrigger) | Analog(state.RightTrigger, PadButtons.RightTrigger);
            held |= Analog(state.LeftStick.Y, PadButtons.StickUp) | Analog(-state.LeftStick.Y, PadButtons.StickDown);
            held |= Analog(-state.LeftStick.X, PadButtons.StickLeft) | Analog(state.LeftStick.X, PadButtons.StickRight);
        }

        PadConnectedThisFrame |= state.IsConnected && !Pad.IsConnected;
        PadDisconnectedThisFrame |= !state.IsConnected && Pad.IsConnected;
        _padPressed |= held & ~_padHeld;
        _padReleased |= _padHeld & ~held;
        _padHeld = held;
        Pad = state with { Buttons = held };
    }

    public void MovePointer(Vector2 position)
    {
        if (position == PointerPosition)
        {
            return;
        }

        PointerPosition = position;
        _events.Add(new InputEvent(InputEventKind.PointerMove, position));
    }

    /// <summary>The pointer went down; a second press without a release in between is ignored.</summary>
    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld)
        {
            PointerHeld = true;
            PointerPressedThisFrame = true;
            PointerPressPosition = position;
            _events.Add(new InputEvent(InputEventKind.PointerDown, position));
        }
    }

    /// <summary>The pointer came up; a release without a press is ignored.</summary>
    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld)
        {
            PointerHeld = false;
            PointerReleasedThisFrame = true;
            _events.Add(new InputEvent(InputEventKind.PointerUp, position));
        }
    }

    public void Scroll(float notches)
    {
        ScrollDelta += notches;
        _events.Add(new InputEvent(InputEventKind.Wheel, PointerPosition, Delta: notches));
    }

    public void PressKey(Key key)
    {
        if (_held.Add(key))
        {
            _pressed.Add(key);
            _pressCounts[(int)key]++;
            _events.Add(new InputEvent(InputEventKind.KeyDown, PointerPosition, key, Control: IsControlHeld));
        }
    }

    /// <summary>A held key repeats: text editing sees it again, the game's key presses do not.</summary>
    public void RepeatKey(Key key)
    {
        if (_held.Contains(key))
        {
            _events.Add(new InputEvent(InputEventKind.KeyDown, PointerPosition, key, Control: IsControlHeld, Repeat: true));
        }
    }

    public void ReleaseKey(Key key)
    {
        if (_held.Remove(key))
        {
            _released.Add(key);
            _events.Add(new InputEvent(InputEventKind.KeyUp, PointerPosition, key, Control: IsControlHeld));
        }
    }

    public void TypeCharacter(char character)
    {
        _text.Add(character);
        _events.Add(new InputEvent(InputEventKind.Text, PointerPosition, Character: character, Control: IsControlHeld));
    }

    /// <summary>Clears what happened only in this frame.</summary>
    internal void EndFrame()
    {
        foreach (Key key in _pressed)
        {
            _pressCounts[(int)key] = 0;
        }

        _pressed.Clear();
        _released.Clear();
        _text.Clear();
        _events.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        ScrollDelta = 0f;
        _padPressed = PadButtons.None;
        _padReleased = PadButtons.None;
        PadConnectedThisFrame = false;
        PadDisconnectedThisFrame = false;
    }

    private PadButtons Analog(float value, PadButtons button)
    {
        const float PressAt = 0.5f;
        const float ReleaseAt = 0.35f;
        return value >= ((_padHeld & button) != 0 ? ReleaseAt : PressAt) ? button : PadButtons.None;
    }
}
