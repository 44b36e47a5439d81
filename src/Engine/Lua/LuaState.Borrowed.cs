namespace Engine.Lua;

// Handles lent to host members for a table argument marked LuaBorrowed (see LuaBorrowedAttribute).
public sealed partial class LuaState
{
    private const int LendingSlots = 32;

    private readonly Stack<LuaTable> _lentTables = new();
    private int[]? _freeSlots;
    private int _freeSlotCount;

    /// <summary>
    /// A handle lent for the table at <paramref name="index"/> for one call; null for nil. The binding's check of the
    /// argument let only a table or nil through, and only a table has an address.
    /// </summary>
    internal LuaTable? BorrowTable(int index)
    {
        IntPtr address = Native.LuaApi.lua_topointer(L, index);
        if (address == IntPtr.Zero)
            return null;
        if (_freeSlots is null)
            ReserveLendingSlots();
        if (_freeSlotCount == 0)
            return new LuaTable(this, index); // lendings nested deeper than the slots: an owned handle
        int slot = _freeSlots![--_freeSlotCount];
        LuaTable table = _lentTables.TryPop(out LuaTable? spare) ? spare : new LuaTable(this);
        table.Lend(index, slot, address);
        return table;
    }

    /// <summary>Takes back a handle lent by <see cref="BorrowTable"/>: one its member added to stays the member's.</summary>
    internal void ReturnTable(LuaTable? table)
    {
        if (table is null || !table.IsLent)
        {
            table?.Dispose(); // an owned handle made for the call
            return;
        }
        if (_closed)
            return; // its handles are dead with the state
        int slot = table.LentSlot;
        bool kept = table.EndLending();
        _freeSlots![_freeSlotCount++] = slot;
        if (!kept && _lentTables.Count < LendingSlots)
            _lentTables.Push(table);
    }

    // Registry slots set aside for lending, each holding false while free; never released to the registry.
    private void ReserveLendingSlots()
    {
        _freeSlots = new int[LendingSlots];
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
    internal void PushKey(object key)
    {
        if (key is not string text)
        {
            PushCore(key);
            return;
        }
        ref KeyEntry e = ref _keys[System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(text) & (KeySlots - 1)];
        if (ReferenceEquals(e.Key, text))
        {
            Native.LuaApi.lua_rawgeti(L, Native.LuaApi.LUA_REGISTRYINDEX, e.Ref);
            return;
        }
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
