namespace Engine;

/// <summary>Which per-frame hook a <see cref="HookList"/> calls.</summary>
internal enum FrameHook
{
    Update,
    LateUpdate,
    FixedUpdate,
}

/// <summary>
/// The behaviours that override one per-frame hook, in creation order, each with a flag that says whether the hook
/// runs (enabled on an active object, started, not destroyed). The flags sit beside the references in one dense array
/// and are kept up to date when a behaviour changes state, so the frame's walk reads them in sequence and touches only
/// the behaviours it calls.
/// </summary>
internal sealed class HookList(FrameHook hook)
{
    internal struct Entry
    {
        public Behaviour Behaviour;
        public bool Runs;
    }

    private Entry[] _items = new Entry[64];
    private int _count;
    private int _destroyed;

    public FrameHook Hook { get; } = hook;

    /// <summary>The place of the behaviour whose hook the running batch called last.</summary>
    internal int Calling;

    public int Count => _count;

    /// <summary>The entries; read afresh after any call out, since adding may replace the array.</summary>
    internal Entry[] Items => _items;

    public void Add(Behaviour b)
    {
        if (_count == _items.Length)
            Array.Resize(ref _items, _count * 2);
        _items[_count] = new Entry { Behaviour = b, Runs = b.RunsHooks };
        b.SetSlot(Hook, _count);
        _count++;
    }

    /// <summary>Sets the behaviour's flag from its state (nothing when it is not in this list).</summary>
    public void Refresh(Behaviour b)
    {
        int slot = b.GetSlot(Hook);
        if ((uint)slot < (uint)_count && ReferenceEquals(_items[slot].Behaviour, b))
            _items[slot].Runs = b.RunsHooks;
    }

    /// <summary>A destroyed behaviour stops running at once and leaves the list at the next <see cref="Compact"/>.</summary>
    public void Remove(Behaviour b)
    {
        int slot = b.GetSlot(Hook);
        if ((uint)slot < (uint)_count && ReferenceEquals(_items[slot].Behaviour, b))
        {
            _items[slot].Runs = false;
            _destroyed++;
        }
    }

    /// <summary>Drops destroyed behaviours, keeping the order of the others.</summary>
    public void Compact()
    {
        if (_destroyed == 0)
            return;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            Behaviour b = _items[i].Behaviour;
            if (b.IsDestroyed)
            {
                b.SetSlot(Hook, -1);
                continue;
            }
            if (kept != i)
            {
                _items[kept] = _items[i];
                b.SetSlot(Hook, kept);
            }
            kept++;
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        _destroyed = 0;
    }
}
