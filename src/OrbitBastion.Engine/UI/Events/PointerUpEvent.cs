namespace OrbitBastion.Engine.UI;

/// <summary>The pointer was released over the target.</summary>
public sealed class PointerUpEvent : PointerEventBase
{
}
