namespace OrbitBastion.Engine.UI;

/// <summary>The pointer moved over the target.</summary>
public sealed class PointerMoveEvent : PointerEventBase
{
}
