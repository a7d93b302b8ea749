using System.Numerics;

namespace OrbitBastion.Engine.Input;

/// <summary>
/// One thing the player did, in the order it happened: the pointer at <see cref="Position"/>, a key, a
/// typed character or a wheel turn of <see cref="Delta"/> notches. <see cref="Control"/> is whether a
/// control key was held at that moment; <see cref="Repeat"/> marks a key held long enough to repeat.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key = Key.None, char Character = '\0', float Delta = 0f, bool Control = false, bool Repeat = false);
