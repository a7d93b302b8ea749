namespace OrbitBastion.Engine.UI;

/// <summary>The target received the keyboard focus; does not bubble.</summary>
public sealed class FocusEvent : EventBase
{
    public override bool Bubbles => false;
}
