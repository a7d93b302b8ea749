namespace OrbitBastion.Engine.UI;

/// <summary>The pointer went down and came up on the target.</summary>
public sealed class ClickEvent : PointerEventBase
{
}
