using System.Numerics;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Physics;

/// <summary>The colliders that are active now, and the query for what lies under a point of the world.</summary>
public sealed class ColliderRegistry
{
    private readonly List<CircleCollider> _active = [];
    private readonly List<(float Distance, SceneObject Owner)> _hits = [];

    public int Count => _active.Count;

    /// <summary>
    /// Fills <paramref name="results"/> with the objects whose collider contains <paramref name="worldPoint"/>,
    /// the one whose centre is nearest first, each object once. Returns how many were found.
    /// </summary>
    public int ObjectsAtPoint(Vector2 worldPoint, List<SceneObject> results)
    {
        results.Clear();
        _hits.Clear();
        foreach (CircleCollider collider in _active)
        {
            if (collider.Contains(worldPoint))
            {
                _hits.Add((Vector2.DistanceSquared(worldPoint, collider.WorldCenter), collider.SceneObject));
            }
        }

        _hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach ((_, SceneObject owner) in _hits)
        {
            if (!results.Contains(owner))
            {
                results.Add(owner);
            }
        }

        return results.Count;
    }

    internal void Add(CircleCollider collider)
    {
        if (collider.RegistryIndex >= 0)
        {
            return;
        }

        collider.RegistryIndex = _active.Count;
        _active.Add(collider);
    }

    internal void Remove(CircleCollider collider)
    {
        int index = collider.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        int last = _active.Count - 1;
        CircleCollider moved = _active[last];
        _active[index] = moved;
        moved.RegistryIndex = index;
        _active.RemoveAt(last);
        collider.RegistryIndex = -1;
    }
}
