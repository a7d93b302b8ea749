namespace OrbitBastion.Engine.UI;

/// <summary>The target lost the keyboard focus; does not bubble.</summary>
public sealed class BlurEvent : EventBase
{
    public override bool Bubbles => false;
}
