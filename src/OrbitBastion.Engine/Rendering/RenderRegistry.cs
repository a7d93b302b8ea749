namespace OrbitBastion.Engine.Rendering;

/// <summary>The renderers that are shown now, for the host to draw in order.</summary>
public sealed class RenderRegistry
{
    // A cached delegate: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Renderer> Order = CompareDrawOrder;

    private readonly List<Renderer> _active = [];
    private long _nextSequence;

    /// <summary>How many renderers are shown.</summary>
    public int Count => _active.Count;

    /// <summary>Fills <paramref name="into"/> with the shown renderers in draw order; allocates nothing once the list has grown.</summary>
    public void CollectInDrawOrder(List<Renderer> into)
    {
        into.Clear();
        into.AddRange(_active);
        into.Sort(Order);
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }

        renderer.Sequence = _nextSequence++;
        renderer.RegistryIndex = _active.Count;
        _active.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        int index = renderer.RegistryIndex;
        if (index < 0)
        {
            return;
        }

        // Swap with the last: order does not matter here, the sort restores it.
        int last = _active.Count - 1;
        Renderer moved = _active[last];
        _active[index] = moved;
        moved.RegistryIndex = index;
        _active.RemoveAt(last);
        renderer.RegistryIndex = -1;
    }

    private static int CompareDrawOrder(Renderer x, Renderer y)
    {
        int byOrder = x.SortingOrder.CompareTo(y.SortingOrder);
        if (byOrder != 0)
        {
            return byOrder;
        }

        // Farther objects first, so nearer ones cover them.
        int byDepth = y.Transform.Position.Z.CompareTo(x.Transform.Position.Z);
        return byDepth != 0 ? byDepth : x.Sequence.CompareTo(y.Sequence);
    }
}
