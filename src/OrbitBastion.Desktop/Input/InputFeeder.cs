using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Engine.Input;

namespace OrbitBastion.Desktop.Input;

/// <summary>
/// Moves the window's mouse, keyboard and typed text into the engine's input once per frame. The mouse
/// is the pointer, in pixels of the play area; Escape is the system back key.
/// </summary>
internal sealed class InputFeeder
{
    private readonly ConcurrentQueue<char> _typed = new();
    private readonly HashSet<Key> _heldNow = [];
    private int _lastWheel;
    private bool _wheelKnown;

    public InputFeeder(GameWindow window)
    {
        window.TextInput += (_, e) =>
        {
            // Editing keys arrive as keys; only printable characters are text.
            if (!char.IsControl(e.Character))
            {
                _typed.Enqueue(e.Character);
            }
        };
    }

    public void Feed(InputState input, PlayArea area, bool focused)
    {
        MouseState mouse = Mouse.GetState();
        var pointer = area.FromWindow(new System.Numerics.Vector2(mouse.X, mouse.Y));
        if (!focused)
        {
            // A window in the background sees no clicks and holds no keys.
            input.ReleasePointer(pointer);
            foreach ((_, Key key) in KeyMap.All)
            {
                input.ReleaseKey(key);
            }

            _typed.Clear();
            _wheelKnown = false;
            return;
        }

        if (mouse.LeftButton == ButtonState.Pressed)
        {
            if (input.PointerHeld || area.Contains(pointer))
            {
                input.PressPointer(pointer);
            }
        }
        else
        {
            input.ReleasePointer(pointer);
        }

        input.MovePointer(pointer);
        if (_wheelKnown && mouse.ScrollWheelValue != _lastWheel)
        {
            input.Scroll((mouse.ScrollWheelValue - _lastWheel) / 120f);
        }

        _lastWheel = mouse.ScrollWheelValue;
        _wheelKnown = true;

        KeyboardState keyboard = Keyboard.GetState();
        _heldNow.Clear();
        foreach ((Keys windowKey, Key key) in KeyMap.All)
        {
            if (keyboard.IsKeyDown(windowKey))
            {
                _heldNow.Add(key);
            }
        }

        foreach ((_, Key key) in KeyMap.All)
        {
            if (_heldNow.Contains(key))
            {
                input.PressKey(key);
            }
            else
            {
                input.ReleaseKey(key);
            }
        }

        while (_typed.TryDequeue(out char character))
        {
            input.TypeCharacter(character);
        }
    }
}
