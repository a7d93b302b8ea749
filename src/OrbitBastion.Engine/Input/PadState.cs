using System.Numerics;

namespace OrbitBastion.Engine.Input;

/// <summary>
/// A game pad as the host read it this frame: whether one is connected, the buttons held, the sticks
/// (-1 to 1, positive up and right) and the triggers (0 to 1). The stick directions and the triggers in
/// <see cref="Buttons"/> are filled in by <see cref="InputState.SetPad"/>.
/// </summary>
public readonly record struct PadState(bool IsConnected, PadButtons Buttons = PadButtons.None, Vector2 LeftStick = default, float LeftTrigger = 0f, float RightTrigger = 0f, Vector2 RightStick = default)
{
    public static PadState Disconnected => default;
}
