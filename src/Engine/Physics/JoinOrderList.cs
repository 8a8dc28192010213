namespace QuokkaHops.Engine.Physics;

/// <summary>An entry of a <see cref="JoinOrderList{T}"/>: where it sits in the list, or -1 when it is in none.</summary>
internal interface IJoinOrderEntry
{
    int Slot { get; set; }
}

/// <summary>
/// The world's colliders or bodies in the order they joined, removable in constant time: a removed entry leaves a
/// hole that walks skip, and the holes are closed up, keeping the order, when the list would otherwise grow. The
/// order matters: the simulation is handed new shapes and moves in it, and the same order gives the same steps.
/// </summary>
internal sealed class JoinOrderList<T>
    where T : class, IJoinOrderEntry
{
    private T?[] _items = new T?[16];

    /// <summary>Slots in use, holes included: walk indices below this and skip the nulls.</summary>
    public int End { get; private set; }

    public int Count { get; private set; }

    public T? this[int slot] => _items[slot];

    public void Add(T item)
    {
        if (End == _items.Length)
        {
            if (Count * 2 <= End)
            {
                Compact();
            }
            else
            {
                Array.Resize(ref _items, _items.Length * 2);
            }
        }

        item.Slot = End;
        _items[End++] = item;
        Count++;
    }

    public void Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0 || slot >= End || !ReferenceEquals(_items[slot], item))
        {
            return;
        }

        _items[slot] = null;
        item.Slot = -1;
        Count--;
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < End; read++)
        {
            if (_items[read] is { } item)
            {
                item.Slot = write;
                _items[write++] = item;
            }
        }

        Array.Clear(_items, write, End - write);
        End = write;
    }
}
