using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Rendering;

/// <summary>The renderers that are shown now, for the host to draw in order.</summary>
public sealed class RenderRegistry
{
    // A cached delegate: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Renderer> Order = CompareDrawOrder;

    private readonly ActiveSet<Renderer> _active = new();
    private long _nextSequence;

    private float _particleDensity = 1f;

    /// <summary>The share of particle births that happen, from 0 (none) to 1 (all): a quieter screen asks for fewer.</summary>
    public float ParticleDensity
    {
        get => _particleDensity;
        set => _particleDensity = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How many renderers are shown.</summary>
    public int Count => _active.Count;

    /// <summary>Fills <paramref name="into"/> with the shown renderers in draw order; allocates nothing once the list has grown.</summary>
    public void CollectInDrawOrder(List<Renderer> into)
    {
        into.Clear();
        into.AddRange(_active.Items);
        foreach (Renderer renderer in into)
        {
            renderer.SortDepth = renderer.Transform.Depth;
        }

        into.Sort(Order);
    }

    internal void Add(Renderer renderer)
    {
        if (_active.Add(renderer))
        {
            renderer.Sequence = _nextSequence++;
        }
    }

    internal void Remove(Renderer renderer) => _active.Remove(renderer);

    private static int CompareDrawOrder(Renderer x, Renderer y)
    {
        int byOrder = x.SortingOrder.CompareTo(y.SortingOrder);
        if (byOrder != 0)
        {
            return byOrder;
        }

        // Farther objects first, so nearer ones cover them.
        int byDepth = y.SortDepth.CompareTo(x.SortDepth);
        return byDepth != 0 ? byDepth : x.Sequence.CompareTo(y.Sequence);
    }
}
