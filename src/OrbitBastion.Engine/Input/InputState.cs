using System.Numerics;

namespace OrbitBastion.Engine.Input;

/// <summary>
/// What the player did this frame: the pointer (mouse or touch) in screen pixels, keys and typed text.
/// The host feeds it before each frame; the per-frame edges are cleared at the end of the frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly List<char> _text = [];

    /// <summary>The pointer in screen pixels, origin at the top left.</summary>
    public Vector2 PointerPosition { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement this frame, in notches (positive: away from the player).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TextInput => _text;

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public bool WasKeyPressed(Key key) => _pressed.Contains(key);

    public bool WasKeyReleased(Key key) => _released.Contains(key);

    public bool IsControlHeld => IsKeyHeld(Key.LeftControl) || IsKeyHeld(Key.RightControl);

    public void MovePointer(Vector2 position) => PointerPosition = position;

    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld)
        {
            PointerHeld = true;
            PointerPressedThisFrame = true;
        }
    }

    public void ReleasePointer(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld)
        {
            PointerHeld = false;
            PointerReleasedThisFrame = true;
        }
    }

    public void Scroll(float notches) => ScrollDelta += notches;

    public void PressKey(Key key)
    {
        if (_held.Add(key))
        {
            _pressed.Add(key);
        }
    }

    public void ReleaseKey(Key key)
    {
        if (_held.Remove(key))
        {
            _released.Add(key);
        }
    }

    public void TypeCharacter(char character) => _text.Add(character);

    /// <summary>Clears what happened only in this frame.</summary>
    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _text.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        ScrollDelta = 0f;
    }
}
