namespace OrbitBastion.Engine.UI;

/// <summary>The wheel turned over the target; <see cref="Delta"/> in notches, positive away from the player.</summary>
public sealed class WheelEvent : PointerEventBase
{
    public float Delta { get; init; }
}
