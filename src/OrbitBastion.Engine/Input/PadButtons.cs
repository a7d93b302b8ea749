namespace OrbitBastion.Engine.Input;

/// <summary>
/// The buttons of a game pad. The triggers and the four directions of the left stick are buttons too:
/// a trigger pulled past half way or a stick pushed past half way counts as held.
/// </summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    LeftShoulder = 1 << 4,
    RightShoulder = 1 << 5,
    LeftTrigger = 1 << 6,
    RightTrigger = 1 << 7,
    DPadUp = 1 << 8,
    DPadDown = 1 << 9,
    DPadLeft = 1 << 10,
    DPadRight = 1 << 11,
    Start = 1 << 12,
    Back = 1 << 13,
    StickUp = 1 << 14,
    StickDown = 1 << 15,
    StickLeft = 1 << 16,
    StickRight = 1 << 17,
}
