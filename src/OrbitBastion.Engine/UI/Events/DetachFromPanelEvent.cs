namespace OrbitBastion.Engine.UI;

/// <summary>The target left a panel's tree; does not bubble.</summary>
public sealed class DetachFromPanelEvent : EventBase
{
    public override bool Bubbles => false;

    public Panel Panel { get; init; } = null!;
}
