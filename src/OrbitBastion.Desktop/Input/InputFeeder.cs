using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using OrbitBastion.Desktop.Hosting;
using OrbitBastion.Engine.Input;
using OrbitBastion.Engine.Platform;

namespace OrbitBastion.Desktop.Input;

/// <summary>
/// Moves the window's mouse, keyboard and typed text into the engine's input before each frame: every
/// event the window received since the last frame, in order. The mouse is the pointer, in pixels of the
/// play area; Escape is the system back key; F11 and Alt+Enter switch the window's mode. Where SDL's events cannot be watched, the devices are
/// sampled once a frame instead.
/// </summary>
internal sealed class InputFeeder : IDisposable
{
    private const int PrimaryButton = 1;

    private readonly SdlEventQueue? _events;
    private readonly Action<WindowMode>? _toggleDisplay;
    private readonly ConcurrentQueue<char> _typed = new();
    private readonly HashSet<Key> _heldNow = [];
    private int _lastWheel;
    private bool _wheelKnown;
    private WindowMode? _shortcutHeld;

    /// <param name="toggleDisplay">Called with the mode a display key toggles; none where the window's mode cannot change.</param>
    public InputFeeder(GameWindow? window, SdlEventQueue? events, Action<WindowMode>? toggleDisplay = null)
    {
        _events = events;
        _toggleDisplay = toggleDisplay;
        if (events is null && window is not null)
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
    }

    /// <summary>True when every event is seen; false when the devices are only sampled.</summary>
    public bool QueuesEvents => _events is not null;

    public void Feed(InputState input, PlayArea area, bool focused)
    {
        if (_events is not null)
        {
            Replay(_events, input, area);
        }
        else if (focused)
        {
            Sample(input, area);
        }

        if (!focused)
        {
            // A window in the background holds no clicks and no keys.
            input.ReleasePointer(input.PointerPosition);
            foreach ((_, Key key) in KeyMap.All)
            {
                input.ReleaseKey(key);
            }

            _typed.Clear();
            _wheelKnown = false;
        }
    }

    public void Dispose() => _events?.Dispose();

    private void Replay(SdlEventQueue events, InputState input, PlayArea area)
    {
        while (events.TryDequeue(out RawInput raw))
        {
            var pointer = area.FromWindow(new System.Numerics.Vector2(raw.X, raw.Y));
            switch (raw.Kind)
            {
                case RawInputKind.MouseMove:
                    input.MovePointer(pointer);
                    break;
                case RawInputKind.MouseDown when raw.Button == PrimaryButton:
                    // A press on the bars beside the play area is no press of the game's.
                    if (area.Contains(pointer))
                    {
                        input.PressPointer(pointer);
                    }
                    else
                    {
                        input.MovePointer(pointer);
                    }

                    break;
                case RawInputKind.MouseUp when raw.Button == PrimaryButton:
                    input.ReleasePointer(pointer);
                    break;
                case RawInputKind.Wheel:
                    input.Scroll(raw.Wheel);
                    break;
                case RawInputKind.KeyDown when DisplayShortcuts.Find(raw.KeyCode, raw.Modifiers) is WindowMode mode:
                    // Held down, a key repeats: one press, one switch.
                    if (!raw.Repeat)
                    {
                        _toggleDisplay?.Invoke(mode);
                    }

                    break;
                case RawInputKind.KeyDown when SdlKeyMap.Find(raw.KeyCode) is var key and not Key.None:
                    if (raw.Repeat)
                    {
                        input.RepeatKey(key);
                    }
                    else
                    {
                        input.PressKey(key);
                    }

                    break;
                case RawInputKind.KeyUp when SdlKeyMap.Find(raw.KeyCode) is var key and not Key.None:
                    input.ReleaseKey(key);
                    break;
                case RawInputKind.Text:
                    foreach (char c in raw.Text!)
                    {
                        // Editing keys arrive as keys; only printable characters are text.
                        if (!char.IsControl(c))
                        {
                            input.TypeCharacter(c);
                        }
                    }

                    break;
            }
        }
    }

    private void Sample(InputState input, PlayArea area)
    {
        MouseState mouse = Mouse.GetState();
        var pointer = area.FromWindow(new System.Numerics.Vector2(mouse.X, mouse.Y));
        input.MovePointer(pointer);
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

        if (_wheelKnown && mouse.ScrollWheelValue != _lastWheel)
        {
            input.Scroll((mouse.ScrollWheelValue - _lastWheel) / 120f);
        }

        _lastWheel = mouse.ScrollWheelValue;
        _wheelKnown = true;

        KeyboardState keyboard = Keyboard.GetState();
        WindowMode? shortcut = keyboard.IsKeyDown(Keys.F11) ? WindowMode.Fullscreen
            : keyboard.IsKeyDown(Keys.Enter) && (keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt)) ? WindowMode.Borderless
            : null;
        if (shortcut is WindowMode pressed && _shortcutHeld != pressed)
        {
            _toggleDisplay?.Invoke(pressed);
        }

        _shortcutHeld = shortcut;
        _heldNow.Clear();
        foreach ((Keys windowKey, Key key) in KeyMap.All)
        {
            if (keyboard.IsKeyDown(windowKey) && !(windowKey == Keys.Enter && shortcut == WindowMode.Borderless))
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
