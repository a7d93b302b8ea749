namespace OrbitBastion.Engine.UI;

/// <summary>Another element took the pointer from the target (a scroll view that starts dragging); does not bubble.</summary>
public sealed class PointerCaptureOutEvent : EventBase
{
    public override bool Bubbles => false;
}
