namespace OrbitBastion.Desktop.Input;

/// <summary>What one window event said, in window pixels, before the play area and the game's keys are applied.</summary>
internal readonly record struct RawInput(RawInputKind Kind, int X = 0, int Y = 0, int Button = 0, int KeyCode = 0, bool Repeat = false, string? Text = null, float Wheel = 0f, ushort Modifiers = 0);
