namespace OrbitBastion.Engine.UI;

/// <summary>The pointer came over the target (or one of its children); does not bubble.</summary>
public sealed class PointerEnterEvent : PointerEventBase
{
    public override bool Bubbles => false;
}
