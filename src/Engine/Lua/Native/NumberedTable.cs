namespace Engine.Lua.Native;

/// <summary>
/// Items under small numbers that native code hands back (a stub's or a fast call's number): adding and removing take
/// a lock, reading does not (it sees the current array; a grown array keeps every item).
/// </summary>
/// <typeparam name="T">The kind of item.</typeparam>
internal sealed class NumberedTable<T> where T : class
{
    private readonly object _lock = new();
    private readonly Stack<int> _free = new();
    private T?[] _items;
    private int _next = 1; // 0 is never used

    /// <param name="capacity">The first size of the array.</param>
    public NumberedTable(int capacity) => _items = new T?[capacity];

    /// <summary>The item under <paramref name="id"/>, or null.</summary>
    public T? this[int id]
    {
        get
        {
            T?[] items = Volatile.Read(ref _items);
            return (uint)id < (uint)items.Length ? items[id] : null;
        }
    }

    /// <summary>Stores <paramref name="item"/> under a free number and returns it.</summary>
    public int Add(T item)
    {
        lock (_lock)
        {
            int id = _free.Count > 0 ? _free.Pop() : _next++;
            if (id >= _items.Length)
            {
                var grown = new T?[_items.Length * 2];
                Array.Copy(_items, grown, _items.Length);
                grown[id] = item;
                Volatile.Write(ref _items, grown);
            }
            else
            {
                _items[id] = item;
            }
            return id;
        }
    }

    /// <summary>Frees the numbers <paramref name="ids"/> for reuse.</summary>
    public void Remove(IEnumerable<int> ids)
    {
        lock (_lock)
        {
            foreach (int id in ids)
            {
                _items[id] = null;
                _free.Push(id);
            }
        }
    }
}
