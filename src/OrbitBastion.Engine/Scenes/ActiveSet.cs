namespace OrbitBastion.Engine.Scenes;

/// <summary>
/// The components of one kind that are active now, with adding and removing in constant time and no
/// allocation once grown. Order is not kept; readers that need one sort.
/// </summary>
internal sealed class ActiveSet<T>
    where T : class, IActiveSetMember
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    /// <summary>Adds <paramref name="item"/>; false when it was already in.</summary>
    public bool Add(T item)
    {
        if (item.SetIndex >= 0)
        {
            return false;
        }

        item.SetIndex = _items.Count;
        _items.Add(item);
        return true;
    }

    public void Remove(T item)
    {
        int index = item.SetIndex;
        if (index < 0)
        {
            return;
        }

        int last = _items.Count - 1;
        T moved = _items[last];
        _items[index] = moved;
        moved.SetIndex = index;
        _items.RemoveAt(last);
        item.SetIndex = -1;
    }
}
