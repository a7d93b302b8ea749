namespace OrbitBastion.Engine.Input;

/// <summary>What one input event of a frame did.</summary>
public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
}
