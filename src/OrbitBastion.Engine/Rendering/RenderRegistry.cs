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

    private readonly ActiveSet<Camera> _cameras = new();
    private readonly List<DrawKey> _shownSince = [];
    private readonly List<DrawKey> _hiddenSince = [];
    private readonly Stack<int> _freeIds = new();

    // Keys name their renderer by a number: keys without references move as plain memory, with no
    // barrier for the collector on every copy.
    private Renderer?[] _byId = new Renderer?[64];

    // The sequence each number is shown under now (-1 once hidden): whether a key still holds is read here,
    // not from its renderer, so dropping old keys touches no renderers.
    private long[] _shownSequenceOf = new long[64];
    private int _nextId;
    private DrawKey[] _sorted = [];
    private DrawKey[] _spare = [];
    private int _sortedCount;
    private long _nextSequence;

    // What the kept order may have missed since the last frame; with neither, it holds as it is.
    private bool _depthsChanged;
    private bool _tooManyHidden;

    private float _particleDensity = 1f;
    private int _shownCount;

    /// <summary>The share of particle births that happen, from 0 (none) to 1 (all): a quieter screen asks for fewer.</summary>
    public float ParticleDensity
    {
        get => _particleDensity;
        set => _particleDensity = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How many renderers are shown.</summary>
    public int Count => _shownCount;

    /// <summary>Fills <paramref name="into"/> with the shown renderers in draw order; allocates nothing once the lists have grown.</summary>
    public void CollectInDrawOrder(List<Renderer> into)
    {
        int kept;
        if (_depthsChanged)
        {
            kept = RefreshSorted(takeKeysAfresh: true);
            SettleByInsertion(_sorted.AsSpan(0, kept));
        }
        else if (_tooManyHidden)
        {
            kept = RefreshSorted(takeKeysAfresh: false);
        }
        else
        {
            kept = DropHidden();
        }

        _depthsChanged = false;
        _tooManyHidden = false;
        _hiddenSince.Clear();
        _sortedCount = MergeShownSince(kept);

        into.Clear();
        CollectionsMarshal.SetCount(into, _sortedCount);
        Span<Renderer> target = CollectionsMarshal.AsSpan(into);
        ReadOnlySpan<DrawKey> source = _sorted.AsSpan(0, _sortedCount);
        for (int i = 0; i < source.Length; i++)
        {
            target[i] = _byId[source[i].Id]!;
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
        if (renderer.IsShown)
        {
            return;
        }

        renderer.IsShown = true;
        _shownCount++;

        renderer.Sequence = _nextSequence++;
        renderer.DrawId = NewId(renderer);
        _shownSequenceOf[renderer.DrawId] = renderer.Sequence;
        _shownSince.Add(new DrawKey(renderer.DrawId, renderer.Sequence));

        // A host that never draws (a headless run) must not keep every renderer ever shown.
        if (_shownSince.Count > 2 * _shownCount + 64)
        {
            int kept = KeepCurrent(CollectionsMarshal.AsSpan(_shownSince), takeKeysAfresh: false);
            _shownSince.RemoveRange(kept, _shownSince.Count - kept);
        }
    }

    internal void Remove(Renderer renderer)
    {
        if (!renderer.IsShown)
        {
            return;
        }

        renderer.IsShown = false;
        _shownCount--;
        _shownSequenceOf[renderer.DrawId] = -1;
        if (_tooManyHidden)
        {
            return;
        }

        // Its key as the kept order holds it, to be found there by search rather than by reading every renderer.
        _hiddenSince.Add(new DrawKey(renderer.DrawId, renderer.Sequence) { SortingOrder = renderer.PlacedSortingOrder, Depth = renderer.PlacedDepth });
        if (_hiddenSince.Count > _sortedCount + 64)
        {
            // A host that never draws: the next frame, if any, checks every renderer instead.
            _tooManyHidden = true;
            _hiddenSince.Clear();
        }
    }

    /// <summary>Some object's depth, parent or renderer's sorting order changed: the next frame takes every key afresh.</summary>
    internal void DepthsChanged() => _depthsChanged = true;

    /// <summary>Drops the renderers hidden since the last frame and, when asked, takes each one's order and depth afresh.</summary>
    private int RefreshSorted(bool takeKeysAfresh)
    {
        return KeepCurrent(_sorted.AsSpan(0, _sortedCount), takeKeysAfresh);
    }

    /// <summary>Closes up the keys of renderers still shown, letting go of the others; the count kept.</summary>
    private int KeepCurrent(Span<DrawKey> keys, bool takeKeysAfresh)
    {
        int write = 0;
        for (int read = 0; read < keys.Length; read++)
        {
            DrawKey key = keys[read];
            if (_shownSequenceOf[key.Id] != key.Sequence)
            {
                // Hidden, or shown again since under a newer key.
                FreeId(key.Id);
                continue;
            }

            if (takeKeysAfresh)
            {
                Renderer renderer = _byId[key.Id]!;
                key.SortingOrder = renderer.SortingOrder;
                key.Depth = renderer.Transform.Depth;
                renderer.PlacedSortingOrder = key.SortingOrder;
                renderer.PlacedDepth = key.Depth;
            }

            keys[write++] = key;
        }

        return write;
    }

    private int NewId(Renderer renderer)
    {
        if (!_freeIds.TryPop(out int id))
        {
            id = _nextId++;
            if (id == _byId.Length)
            {
                Array.Resize(ref _byId, _byId.Length * 2);
                Array.Resize(ref _shownSequenceOf, _byId.Length);
            }
        }

        _byId[id] = renderer;
        return id;
    }

    // The renderer is let go with its last key, so a destroyed object is not kept alive by the order.
    private void FreeId(int id)
    {
        _byId[id] = null;
        _shownSequenceOf[id] = -1;
        _freeIds.Push(id);
    }

    /// <summary>Finds each renderer hidden since the last frame in the kept order and closes the gaps.</summary>
    private int DropHidden()
    {
        Span<DrawKey> sorted = _sorted.AsSpan(0, _sortedCount);
        if (_hiddenSince.Count == 0)
        {
            return sorted.Length;
        }

        int first = sorted.Length;
        foreach (DrawKey hidden in CollectionsMarshal.AsSpan(_hiddenSince))
        {
            // Shown and hidden again since the last frame, a renderer has a key the kept order never held.
            int at = sorted.BinarySearch(hidden, KeyOrder.Instance);
            if (at >= 0 && sorted[at].Id == hidden.Id)
            {
                sorted[at].Gone = true;
                first = Math.Min(first, at);
            }
        }

        int write = first;
        for (int read = first; read < sorted.Length; read++)
        {
            if (sorted[read].Gone)
            {
                FreeId(sorted[read].Id);
            }
            else
            {
                sorted[write++] = sorted[read];
            }
        }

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
        int write = KeepCurrent(CollectionsMarshal.AsSpan(_shownSince), takeKeysAfresh: true);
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

    private sealed class KeyOrder : IComparer<DrawKey>
    {
        public static readonly KeyOrder Instance = new();

        public int Compare(DrawKey x, DrawKey y) => CompareDrawOrder(x, y);
    }

    /// <summary>One shown renderer with what its place depends on, copied so that comparing reads no objects.</summary>
    private struct DrawKey(int id, long sequence)
    {
        public readonly int Id = id;
        public readonly long Sequence = sequence;
        public int SortingOrder;
        public float Depth;
        public bool Gone;
    }
}
