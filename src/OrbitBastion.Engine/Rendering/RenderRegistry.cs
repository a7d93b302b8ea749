using System.Runtime.InteropServices;
using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Rendering;

/// <summary>
/// The renderers that are shown now, for the host to draw in order. The order of the last frame is kept:
/// depths and sorting orders rarely change between frames, so one insertion pass mends it, and the
/// renderers shown since are sorted apart and merged in.
/// </summary>
public sealed class RenderRegistry
{
    // Cached delegates: a lambda or an IComparer would be wrapped in a new delegate on every sort.
    private static readonly Comparison<DrawKey> Order = CompareDrawOrder;

    // Past this many moves per renderer an insertion pass loses to a full sort (a whole scene re-stacked).
    private const int MovesPerRendererBeforeFullSort = 8;

    private readonly ActiveSet<Renderer> _active = new();
    private readonly ActiveSet<Camera> _cameras = new();
    private readonly List<DrawKey> _shownSince = [];
    private DrawKey[] _sorted = [];
    private DrawKey[] _spare = [];
    private int _sortedCount;
    private long _nextSequence;

    // What the kept order may have missed since the last frame; with neither, it holds as it is.
    private bool _depthsChanged;
    private bool _anyHidden;

    /// <summary>How many renderers are shown.</summary>
    public int Count => _active.Count;

    /// <summary>Fills <paramref name="into"/> with the shown renderers in draw order; allocates nothing once the lists have grown.</summary>
    public void CollectInDrawOrder(List<Renderer> into)
    {
        int kept = _sortedCount;
        if (_depthsChanged)
        {
            kept = RefreshSorted(takeKeysAfresh: true);
            SettleByInsertion(_sorted.AsSpan(0, kept));
        }
        else if (_anyHidden)
        {
            kept = RefreshSorted(takeKeysAfresh: false);
        }

        _depthsChanged = false;
        _anyHidden = false;
        _sortedCount = MergeShownSince(kept);

        into.Clear();
        CollectionsMarshal.SetCount(into, _sortedCount);
        Span<Renderer> target = CollectionsMarshal.AsSpan(into);
        ReadOnlySpan<DrawKey> source = _sorted.AsSpan(0, _sortedCount);
        for (int i = 0; i < source.Length; i++)
        {
            target[i] = source[i].Renderer;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the shown cameras that draw into a texture.</summary>
    public void CollectTextureCameras(List<Camera> into)
    {
        into.Clear();
        foreach (Camera camera in _cameras.Items)
        {
            if (camera.TargetTexture is not null)
            {
                into.Add(camera);
            }
        }
    }

    /// <summary>The shown camera whose texture has <paramref name="path"/>, or null.</summary>
    public Camera? FindTextureCamera(string path)
    {
        foreach (Camera camera in _cameras.Items)
        {
            if (camera.TargetTexture?.Path == path)
            {
                return camera;
            }
        }

        return null;
    }

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Renderer renderer)
    {
        if (!_active.Add(renderer))
        {
            return;
        }

        renderer.Sequence = _nextSequence++;
        _shownSince.Add(new DrawKey(renderer, renderer.Sequence));

        // A host that never draws (a headless run) must not keep every renderer ever shown.
        if (_shownSince.Count > 2 * _active.Count + 64)
        {
            _shownSince.RemoveAll(key => !key.IsCurrent);
        }
    }

    internal void Remove(Renderer renderer)
    {
        if (((IActiveSetMember)renderer).SetIndex >= 0)
        {
            _active.Remove(renderer);
            _anyHidden = true;
        }
    }

    /// <summary>Some object's depth, parent or renderer's sorting order changed: the next frame takes every key afresh.</summary>
    internal void DepthsChanged() => _depthsChanged = true;

    /// <summary>Drops the renderers hidden since the last frame and, when asked, takes each one's order and depth afresh.</summary>
    private int RefreshSorted(bool takeKeysAfresh)
    {
        Span<DrawKey> sorted = _sorted.AsSpan(0, _sortedCount);
        int write = 0;
        for (int read = 0; read < sorted.Length; read++)
        {
            DrawKey key = sorted[read];
            if (!key.IsCurrent)
            {
                continue;
            }

            if (takeKeysAfresh)
            {
                key.Refresh();
            }

            sorted[write++] = key;
        }

        // Let go of the hidden ones, so a destroyed object is not kept alive by the order.
        sorted[write..].Clear();
        return write;
    }

    private static void SettleByInsertion(Span<DrawKey> keys)
    {
        long budget = (long)keys.Length * MovesPerRendererBeforeFullSort;
        for (int i = 1; i < keys.Length; i++)
        {
            if (CompareDrawOrder(keys[i - 1], keys[i]) <= 0)
            {
                continue;
            }

            DrawKey moving = keys[i];
            int j = i - 1;
            while (j >= 0 && CompareDrawOrder(keys[j], moving) > 0)
            {
                keys[j + 1] = keys[j];
                j--;
            }

            keys[j + 1] = moving;
            budget -= i - 1 - j;
            if (budget < 0)
            {
                keys.Sort(Order);
                return;
            }
        }
    }

    /// <summary>Sorts the renderers shown since the last frame and merges them into the kept order.</summary>
    private int MergeShownSince(int kept)
    {
        int write = 0;
        Span<DrawKey> added = CollectionsMarshal.AsSpan(_shownSince);
        for (int read = 0; read < added.Length; read++)
        {
            DrawKey key = added[read];
            if (key.IsCurrent)
            {
                key.Refresh();
                added[write++] = key;
            }
        }

        _shownSince.RemoveRange(write, _shownSince.Count - write);
        if (write == 0)
        {
            return kept;
        }

        Span<DrawKey> fresh = CollectionsMarshal.AsSpan(_shownSince);
        fresh.Sort(Order);
        int total = kept + fresh.Length;
        if (_spare.Length < total)
        {
            _spare = new DrawKey[Math.Max(total, _spare.Length * 2)];
        }

        ReadOnlySpan<DrawKey> old = _sorted.AsSpan(0, kept);
        Span<DrawKey> merged = _spare.AsSpan(0, total);
        int o = 0;
        int f = 0;
        for (int m = 0; m < total; m++)
        {
            // Equal keys cannot happen (each showing has its own sequence), so either side may go first.
            merged[m] = f >= fresh.Length || (o < old.Length && CompareDrawOrder(old[o], fresh[f]) < 0) ? old[o++] : fresh[f++];
        }

        _sorted.AsSpan(0, kept).Clear();
        (_sorted, _spare) = (_spare, _sorted);
        _shownSince.Clear();
        return total;
    }

    private static int CompareDrawOrder(DrawKey x, DrawKey y)
    {
        int byOrder = x.SortingOrder.CompareTo(y.SortingOrder);
        if (byOrder != 0)
        {
            return byOrder;
        }

        // Farther objects first, so nearer ones cover them.
        int byDepth = y.Depth.CompareTo(x.Depth);
        return byDepth != 0 ? byDepth : x.Sequence.CompareTo(y.Sequence);
    }

    /// <summary>One shown renderer with what its place depends on, copied so that comparing reads no objects.</summary>
    private struct DrawKey(Renderer renderer, long sequence)
    {
        public readonly Renderer Renderer = renderer;
        public readonly long Sequence = sequence;
        public int SortingOrder;
        public float Depth;

        /// <summary>False once the renderer was hidden, also when it has been shown again since (it then has a newer key).</summary>
        public readonly bool IsCurrent => ((IActiveSetMember)Renderer).SetIndex >= 0 && Renderer.Sequence == Sequence;

        public void Refresh()
        {
            SortingOrder = Renderer.SortingOrder;
            Depth = Renderer.Transform.Depth;
        }
    }
}
