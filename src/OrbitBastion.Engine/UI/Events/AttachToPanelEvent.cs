namespace OrbitBastion.Engine.UI;

/// <summary>The target became part of a panel's tree; does not bubble.</summary>
public sealed class AttachToPanelEvent : EventBase
{
    public override bool Bubbles => false;

    public Panel Panel { get; init; } = null!;
}
