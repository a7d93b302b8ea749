using OrbitBastion.Engine.Input;

namespace OrbitBastion.Engine.UI;

/// <summary>A key went down, or a character was typed, while the target had the focus.</summary>
public sealed class KeyDownEvent : EventBase
{
    public Key Key { get; init; }

    /// <summary>The typed character, or '\0' for a key without one.</summary>
    public char Character { get; init; }

    public bool Control { get; init; }
}
