namespace OrbitBastion.Engine.UI;

/// <summary>Layout moved or resized the target; does not bubble.</summary>
public sealed class GeometryChangedEvent : EventBase
{
    public override bool Bubbles => false;

    public Rect OldRect { get; init; }

    public Rect NewRect { get; init; }
}
