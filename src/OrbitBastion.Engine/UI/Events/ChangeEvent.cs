/*
 * Carries a control's old and new values to handlers, bubbling by default.
 */
namespace OrbitBastion.Engine.UI;

/// <summary>A control's value changed.</summary>
public sealed class ChangeEvent<T> : EventBase
{
    public T PreviousValue { get; init; } = default!;

    public T NewValue { get; init; } = default!;
}
