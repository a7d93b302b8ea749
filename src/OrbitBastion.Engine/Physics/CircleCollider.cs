using System.Numerics;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Physics;

/// <summary>A round area of its object that taps can hit; it grows with the object's scale.</summary>
public sealed class CircleCollider : Component, IActiveSetMember
{
    /// <summary>Radius in world units before the object's scale.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Centre relative to the object, in its own space.</summary>
    public Vector2 Offset { get; set; }

    int IActiveSetMember.SetIndex { get; set; } = -1;

    /// <summary>The centre in the world.</summary>
    public Vector2 WorldCenter => Transform.TransformPoint(Offset);

    /// <summary>The radius in the world: the larger of the object's two scale factors.</summary>
    public float WorldRadius
    {
        get
        {
            Vector2 scale = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    /// <summary>True when <paramref name="worldPoint"/> lies inside or on the circle.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        float radius = WorldRadius;
        return Vector2.DistanceSquared(worldPoint, WorldCenter) <= radius * radius;
    }

    protected override void OnEnable() => Engine.Physics.Add(this);

    protected override void OnDisable() => Engine.Physics.Remove(this);
}
