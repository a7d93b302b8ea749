namespace OrbitBastion.Engine.Scenes;

/// <summary>
/// A growable list kept as a plain field of its owner: the array and the count sit in the owner itself, so
/// walking a scene's children and components reads one object fewer per step than a list would.
/// </summary>
internal struct ObjectArray<T>
    where T : class
{
    // Null until the first item: most objects have no children.
    private T[]? _items;

    public int Count { get; private set; }

    public readonly T this[int index] => _items![index];

    public readonly ReadOnlySpan<T> AsSpan() => _items is null ? [] : _items.AsSpan(0, Count);

    public void Add(T item)
    {
        _items ??= new T[2];
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
        }

        _items[Count++] = item;
    }

    /// <summary>Removes the first <paramref name="item"/>, keeping the order of the rest.</summary>
    public bool Remove(T item)
    {
        if (_items is null)
        {
            return false;
        }

        int index = Array.IndexOf(_items, item, 0, Count);
        if (index < 0)
        {
            return false;
        }

        Count--;
        Array.Copy(_items, index + 1, _items, index, Count - index);
        _items[Count] = null!;
        return true;
    }

    public void Clear()
    {
        if (_items is not null)
        {
            Array.Clear(_items, 0, Count);
        }

        Count = 0;
    }
}
