namespace OrbitBastion.Engine.UI;

/// <summary>The pointer went down over the target.</summary>
public sealed class PointerDownEvent : PointerEventBase
{
}
