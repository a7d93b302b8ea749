using OrbitBastion.Engine.Scenes;

namespace OrbitBastion.Game.Core;

/// <summary>
/// A pool of reusable visual objects made from one template. Taking shows the object, returning hides it;
/// at most <c>maxPoolSize</c> idle objects are kept and surplus returns are destroyed.
/// </summary>
public sealed class SimpleObjectPool<T>
    where T : Component
{
    private readonly Func<T> _create;
    private readonly Action<T>? _afterInstantiate;
    private readonly Stack<T> _idle = new();

    public SimpleObjectPool(Func<T> create, int maxPoolSize, Action<T>? afterInstantiate = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxPoolSize);
        _create = create;
        MaxPoolSize = maxPoolSize;
        _afterInstantiate = afterInstantiate;
    }

    public int MaxPoolSize { get; }

    /// <summary>Idle objects ready to be taken.</summary>
    public int IdleCount => _idle.Count;

    /// <summary>Takes an idle object (making one when none is left) and shows it.</summary>
    public T Get()
    {
        while (_idle.Count > 0)
        {
            T pooled = _idle.Pop();
            if (!pooled.IsDestroyed)
            {
                pooled.SceneObject.SetActive(true);
                return pooled;
            }
        }

        T created = _create();
        _afterInstantiate?.Invoke(created);
        created.SceneObject.SetActive(true);
        return created;
    }

    /// <summary>Hides <paramref name="item"/> and keeps it, or destroys it when the pool is full.</summary>
    public void Release(T item)
    {
        if (item.IsDestroyed)
        {
            return;
        }

        if (_idle.Count >= MaxPoolSize)
        {
            item.SceneObject.Destroy();
            return;
        }

        item.SceneObject.SetActive(false);
        _idle.Push(item);
    }

    /// <summary>Destroys every idle object.</summary>
    public void Clear()
    {
        while (_idle.Count > 0)
        {
            T item = _idle.Pop();
            if (!item.IsDestroyed)
            {
                item.SceneObject.Destroy();
            }
        }
    }
}
