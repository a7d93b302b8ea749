/*
 * Tells InputFeeder which fields of a RawInput carry the event.
 */
namespace OrbitBastion.Desktop.Input;

internal enum RawInputKind
{
    MouseMove,
    MouseDown,
    MouseUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
}
