using System.Numerics;

namespace OrbitBastion.Engine.UI;

/// <summary>A pointer (mouse or touch) event, with the position in panel coordinates.</summary>
public abstract class PointerEventBase : EventBase
{
    /// <summary>Where the pointer is, in panel coordinates.</summary>
    public Vector2 Position { get; init; }

    /// <summary>Which button: 0 the primary one (and every touch).</summary>
    public int Button { get; init; }

    /// <summary>The position in the current target's own coordinates (its border box's top left is 0,0).</summary>
    public Vector2 LocalPosition => CurrentTarget.WorldToLocal(Position);
}
