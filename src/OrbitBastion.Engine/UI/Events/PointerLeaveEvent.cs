namespace OrbitBastion.Engine.UI;

/// <summary>The pointer left the target and its children; does not bubble.</summary>
public sealed class PointerLeaveEvent : PointerEventBase
{
    public override bool Bubbles => false;
}
