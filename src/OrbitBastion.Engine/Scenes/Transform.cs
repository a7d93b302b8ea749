using System.Numerics;
using OrbitBastion.Engine.Mathematics;

namespace OrbitBastion.Engine.Scenes;

/// <summary>
/// The 2-D pose of a scene object: a position with a depth (z), a rotation about z in degrees and a scale,
/// each relative to the parent object.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;

    // Mapping points to the world is asked for far more often than the turn changes.
    private KeptTurn _turn = new();

    internal Transform(SceneObject owner)
    {
        Owner = owner;
    }

    /// <summary>The object this pose belongs to.</summary>
    public SceneObject Owner { get; }

    /// <summary>The parent's pose, or null for a root object; kept in step with the owner's parent.</summary>
    public Transform? Parent { get; internal set; }

    /// <summary>True once the owner was destroyed: what animates the pose asks here rather than at the object.</summary>
    internal bool OwnerDestroyed { get; set; }

    /// <summary>Counts changes of the local pose, so that readers can cache what they derive from it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Moving in the plane, the common case, leaves the draw order as it was.
            if (!value.Z.Equals(_localPosition.Z))
            {
                Owner.Engine.Rendering.DepthsChanged();
            }

            _localPosition = value;
            Version++;
        }
    }

    /// <summary>Rotation about z, in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            Version++;
        }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Version++;
        }
    }

    /// <summary>World position; z is the depth, summed along the parents.</summary>
    /// <summary>The world depth alone (<see cref="Position"/>'s z): a sum up the parents, with no rotation to work out.</summary>
    public float Depth
    {
        get
        {
            float depth = _localPosition.Z;
            for (Transform? parent = Parent; parent is not null; parent = parent.Parent)
            {
                depth += parent._localPosition.Z;
            }

            return depth;
        }
    }

    public Vector3 Position
    {
        get
        {
            Transform? parent = Parent;
            if (parent is null)
            {
                return _localPosition;
            }

            Vector2 xy = parent.TransformPoint(new Vector2(_localPosition.X, _localPosition.Y));
            return new Vector3(xy, parent.WorldZ + _localPosition.Z);
        }
        set
        {
            Transform? parent = Parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }

            Vector2 local = parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local, value.Z - parent.Position.Z);
        }
    }

    /// <summary>World position in the plane.</summary>
    public Vector2 Position2D
    {
        get
        {
            var local = new Vector2(_localPosition.X, _localPosition.Y);
            return Parent is { } parent ? parent.TransformPoint(local) : local;
        }
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float Rotation
    {
        get => Parent is { } parent ? parent.Rotation + _localRotation : _localRotation;
        set => LocalRotation = Parent is { } parent ? value - parent.Rotation : value;
    }

    /// <summary>The scale in the world, the product of the scales along the parents.</summary>
    public Vector2 LossyScale => Parent is { } parent ? parent.LossyScale * _localScale : _localScale;

    /// <summary>The object's local y axis in the world: the way it faces.</summary>
    public Vector2 Up
    {
        get
        {
            float radians = Rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(radians), MathF.Cos(radians));
        }
    }

    /// <summary>The object's local x axis in the world.</summary>
    public Vector2 Right
    {
        get
        {
            float radians = Rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        }
    }

    /// <summary>Maps a point of this object's space to the world.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        Vector2 scaled = local * _localScale;
        Vector2 rotated = _turn.Apply(scaled, _localRotation);
        var inParent = rotated + new Vector2(_localPosition.X, _localPosition.Y);
        return Parent is { } parent ? parent.TransformPoint(inParent) : inParent;
    }

    /// <summary>Maps a world point into this object's space.</summary>
    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Vector2 inParent = Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        Vector2 offset = inParent - new Vector2(_localPosition.X, _localPosition.Y);
        float radians = -_localRotation * MathF.PI / 180f;
        float cos = MathF.Cos(radians);
        float sin = MathF.Sin(radians);
        var unrotated = new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        return new Vector2(
            _localScale.X == 0f ? 0f : unrotated.X / _localScale.X,
            _localScale.Y == 0f ? 0f : unrotated.Y / _localScale.Y);
    }

    /// <summary>Turns the object by <paramref name="degrees"/> about its own z axis.</summary>
    public void Rotate(float degrees) => LocalRotation = _localRotation + degrees;

    /// <summary>Turns the object so that its local y axis points along <paramref name="direction"/>.</summary>
    public void FaceTowards(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI - 90f;
    }

    /// <summary>Sets position, rotation and scale in one go.</summary>
    public void SetLocalPose(Vector3 position, float rotation, Vector2 scale)
    {
        if (!position.Z.Equals(_localPosition.Z))
        {
            Owner.Engine.Rendering.DepthsChanged();
        }

        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        Version++;
    }

    // The world z as Position sums it, from the root down, without working out the plane.
    private float WorldZ => Parent is { } parent ? parent.WorldZ + _localPosition.Z : _localPosition.Z;
}
