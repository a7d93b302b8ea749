using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Engine.Rendering;

/// <summary>The renderers that are shown now, for the host to draw in order.</summary>
public sealed class RenderRegistry
{
    // A cached delegate: sorting through an IComparer would wrap it in a new delegate every frame.
    private static readonly Comparison<Renderer> Order = CompareDrawOrder;

    private readonly ActiveSet<Renderer> _active = new();
    private readonly ActiveSet<Camera> _cameras = new();
    private long _nextSequence;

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
