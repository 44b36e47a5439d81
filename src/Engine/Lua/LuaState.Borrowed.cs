namespace Engine.Lua;

// Handles lent to host members for a table argument marked LuaBorrowed (see LuaBorrowedAttribute).
public sealed partial class LuaState
{
    private const int LendingSlots = 32;

    // The lending slots not in use (a stack of registry slot numbers), and the handle each slot lends: a handle its
    // member kept is replaced by a new one at the slot's next lending.
    private int[]? _freeSlots;
    private int _freeSlotCount;
    private LuaTable?[]? _slotHandles;

    /// <summary>
    /// A handle lent for the table at <paramref name="index"/> for one call; null for nil. The binding's check of the
    /// argument let only a table or nil through, and only a table has an address.
    /// </summary>
    internal LuaTable? BorrowTable(int index)
    {
        IntPtr address = Native.LuaApi.lua_topointer(L, index);
        if (address == IntPtr.Zero)
            return null;
        if (_freeSlotCount == 0)
            return BorrowOwned(index);
        int at = --_freeSlotCount;
        int slot = _freeSlots![at];
        LuaTable table = _slotHandles![at] ?? NewSlotHandle(at);
        table.Lend(index, slot, address);
        return table;
    }

    // No lending slot is free (first use, or lendings nested deeper than the slots): an owned handle.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private LuaTable? BorrowOwned(int index)
    {
        if (_freeSlots is null)
        {
            ReserveLendingSlots();
            return BorrowTable(index);
        }
        return new LuaTable(this, index);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private LuaTable NewSlotHandle(int at) => _slotHandles![at] = new LuaTable(this);

    /// <summary>Takes back a handle lent by <see cref="BorrowTable"/>: one its member added to stays the member's.</summary>
    internal void ReturnTable(LuaTable? table)
    {
        if (table is null)
            return;
        if (!table.IsLent)
        {
            table.Dispose(); // an owned handle made for the call
            return;
        }
        if (_closed)
            return; // its handles are dead with the state
        int slot = table.LentSlot;
        int at = _freeSlotCount++;
        _freeSlots![at] = slot;
        if (table.EndLending())
            _slotHandles![at] = null; // the member keeps this one
        else
            _slotHandles![at] = table;
    }

    // Registry slots set aside for lending, each holding false while free; never released to the registry.
    private void ReserveLendingSlots()
    {
        _freeSlots = new int[LendingSlots];
        _slotHandles = new LuaTable?[LendingSlots];
        for (int i = 0; i < LendingSlots; i++)
        {
            Native.LuaApi.lua_pushboolean(L, 0);
            _freeSlots[i] = Native.LuaApi.luaL_ref(L, Native.LuaApi.LUA_REGISTRYINDEX);
        }
        _freeSlotCount = LendingSlots;
    }
}

// Table keys given as host strings: a text seen twice in a row in its slot keeps its Lua string in the registry, so a
// lookup by a literal key pushes a reference instead of encoding and interning the text each time.
public sealed partial class LuaState
{
    private const int KeySlots = 64;

    private struct KeyEntry
    {
        public string? Key;
        public int Ref;
        public string? Seen;
    }

    private readonly KeyEntry[] _keys = new KeyEntry[KeySlots];

    /// <summary>Pushes a table key: a string through the cache, anything else as <see cref="PushCore(object?)"/> does.</summary>
    /// <remarks>The hit is small enough to inline into the table reads; all else is out of line, so that the reads
    /// carry no frame for calls that may allocate.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void PushKey(object key)
    {
        if (key is string text && text.Length != 0)
        {
            // Slots by length and the first and last characters: cheap, and literal keys rarely share all three.
            ref KeyEntry e = ref _keys[(text.Length * 7 + text[0] * 31 + text[^1]) & (KeySlots - 1)];
            if (ReferenceEquals(e.Key, text))
            {
                Native.LuaApi.lua_rawgeti(L, Native.LuaApi.LUA_REGISTRYINDEX, e.Ref);
                return;
            }
        }
        PushKeySlow(key);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void PushKeySlow(object key)
    {
        if (key is not string text || text.Length == 0)
        {
            PushCore(key);
            return;
        }
        ref KeyEntry e = ref _keys[(text.Length * 7 + text[0] * 31 + text[^1]) & (KeySlots - 1)];
        PushStringCore(text);
        if (!ReferenceEquals(e.Seen, text))
        {
            e.Seen = text;
            return;
        }
        if (e.Ref > 0)
            Native.LuaApi.luaL_unref(L, Native.LuaApi.LUA_REGISTRYINDEX, e.Ref);
        Native.LuaApi.lua_pushvalue(L, -1);
        e.Ref = Native.LuaApi.luaL_ref(L, Native.LuaApi.LUA_REGISTRYINDEX);
        e.Key = text;
        e.Seen = null;
    }
}
