using OrbitBastion.Engine.Input;

namespace OrbitBastion.Game.Controls;

/// <summary>
/// What the game pad does: the stick or D-pad moves the focus and A presses (the UI's own), B or View is
/// back, Start pauses, the triggers change the game speed, and a shoulder button held with a face button
/// fires an ability: LB with X, Y, B, A the slots 1 to 4, RB with X, Y, B the slots 5 to 7.
/// </summary>
public static class PadMapping
{
    public const PadButtons Back = PadButtons.B | PadButtons.Back;
    public const PadButtons Pause = PadButtons.Start;
    public const PadButtons SpeedUp = PadButtons.RightTrigger;
    public const PadButtons SpeedDown = PadButtons.LeftTrigger;

    /// <summary>While one of these is held, the face buttons fire abilities instead of pressing or going back.</summary>
    public const PadButtons ChordModifiers = PadButtons.LeftShoulder | PadButtons.RightShoulder;

    private static readonly (PadButtons Shoulder, PadButtons Face)[] AbilityChords =
    [
        (PadButtons.LeftShoulder, PadButtons.X),
        (PadButtons.LeftShoulder, PadButtons.Y),
        (PadButtons.LeftShoulder, PadButtons.B),
        (PadButtons.LeftShoulder, PadButtons.A),
        (PadButtons.RightShoulder, PadButtons.X),
        (PadButtons.RightShoulder, PadButtons.Y),
        (PadButtons.RightShoulder, PadButtons.B),
    ];

    public static int AbilitySlots => AbilityChords.Length;

    /// <summary>The shoulder and face button that fire the ability of slot <paramref name="slot"/>.</summary>
    public static (PadButtons Shoulder, PadButtons Face) AbilityChord(int slot) => AbilityChords[slot];

    /// <summary>True when the chord of <paramref name="slot"/> was completed this frame.</summary>
    public static bool AbilityChordPressed(InputState input, int slot)
    {
        (PadButtons shoulder, PadButtons face) = AbilityChords[slot];
        return input.IsPadHeld(shoulder) && input.WasPadPressed(face);
    }

    /// <summary>True when back was pressed on the pad, not as part of a chord.</summary>
    public static bool BackPressed(InputState input) => input.WasPadPressed(Back) && !input.IsPadHeld(ChordModifiers);
}
