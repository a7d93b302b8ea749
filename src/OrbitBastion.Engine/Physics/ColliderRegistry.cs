using System.Numerics;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Physics;

/// <summary>The colliders that are active now, and the query for what lies under a point of the world.</summary>
public sealed class ColliderRegistry
{
    private readonly ActiveSet<CircleCollider> _active = new();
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
        IReadOnlyList<CircleCollider> active = _active.Items;
        for (int i = 0; i < active.Count; i++)
        {
            CircleCollider collider = active[i];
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

    internal void Add(CircleCollider collider) => _active.Add(collider);

    internal void Remove(CircleCollider collider) => _active.Remove(collider);
}
