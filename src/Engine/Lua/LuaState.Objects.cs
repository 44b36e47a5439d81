using System.Runtime.InteropServices;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    // Host userdata: a tag, so foreign userdata (sockets, …) is never mistaken for ours, and a slot of the object table.
    [StructLayout(LayoutKind.Sequential)]
    private struct HostBox
    {
        public ulong Magic;
        public int Slot;
        public int Reserved;
    }

    private const ulong HostMagic = 0x51784C7561486F73; // "QxLuaHos"

    private readonly ObjectTable _objects = new();
    private readonly Dictionary<(Type, long), int> _enumSlots = new();

    /// <summary>Number of host objects that Lua currently holds (userdata not yet collected).</summary>
    public int HeldObjectCount => _objects.Count;

    /// <summary>A snapshot of the host objects that Lua holds, for diagnostics and sweeps.</summary>
    public object[] HeldObjects => _objects.Snapshot();

    /// <summary>
    /// Releases the host objects that match: <paramref name="beforeRelease"/> runs for each first (for example to stop
    /// its work), then Lua's userdata no longer reaches it (it reads as nil and <c>host.isnull</c> is true).
    /// </summary>
    /// <returns>How many were released.</returns>
    public int ReleaseObjects(Predicate<object> match, Action<object>? beforeRelease = null)
    {
        ArgumentNullException.ThrowIfNull(match);
        CheckAccess();
        int n = 0;
        foreach ((int slot, object obj) in _objects.Entries())
        {
            if (!match(obj))
                continue;
            if (beforeRelease is not null)
            {
                try
                {
                    beforeRelease(obj);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            _objects.Detach(slot);
            n++;
        }
        return n;
    }

    /// <summary>Releases every host object whose engine object has been destroyed.</summary>
    public int CollectDestroyedObjects() => ReleaseObjects(o => o is EngineObject { IsDestroyed: true });

    /// <summary>True when the value at <paramref name="index"/> is host userdata of this binding; <paramref name="obj"/> is null once released.</summary>
    internal bool TryGetHostObject(int index, out object? obj)
    {
        void* p = lua_touserdata(L, index);
        if (p != null && lua_objlen(L, index) == (nuint)sizeof(HostBox) && ((HostBox*)p)->Magic == HostMagic)
        {
            obj = _objects.Get(((HostBox*)p)->Slot);
            return true;
        }
        obj = null;
        return false;
    }

    /// <summary>The object behind this binding's host userdata at <paramref name="index"/>; null for anything else or once released.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal object? HostAt(int index)
    {
        void* p = lua_touserdata(L, index);
        if (p == null || lua_objlen(L, index) != (nuint)sizeof(HostBox) || ((HostBox*)p)->Magic != HostMagic)
            return null;
        return _objects.Get(((HostBox*)p)->Slot);
    }

    /// <summary>The object behind a payload pointer of this binding's host userdata (what the FFI passes for one); null once released.</summary>
    internal object? HostAtPayload(void* payload)
    {
        var box = (HostBox*)payload;
        return box != null && box->Magic == HostMagic ? _objects.Get(box->Slot) : null;
    }

    internal void PushHostObject(object obj)
    {
        Type type = obj.GetType();
        if (type.IsValueType)
        {
            NewUserData(_objects.Add(obj, track: false), MetatableFor(type));
            return;
        }
        if (_objects.TryGetSlot(obj, out int slot))
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _objectCacheRef);
            lua_rawgeti(L, -1, slot);
            if (lua_type(L, -1) == LUA_TUSERDATA)
            {
                lua_remove(L, -2);
                return;
            }
            // Lua dropped the userdata but has not collected it yet: the object gets a fresh slot.
            lua_pop(L, 2);
        }
        slot = _objects.Add(obj, track: true);
        NewUserData(slot, MetatableFor(type));
        lua_rawgeti(L, LUA_REGISTRYINDEX, _objectCacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, slot);
        lua_pop(L, 1);
    }

    private void NewUserData(int slot, int metatableRef)
    {
        HostBox* box = (HostBox*)lua_newuserdata(L, (nuint)sizeof(HostBox));
        box->Magic = HostMagic;
        box->Slot = slot;
        box->Reserved = 0;
        lua_rawgeti(L, LUA_REGISTRYINDEX, metatableRef);
        lua_setmetatable(L, -2);
    }

    // __gc of host userdata: never fails (it runs inside any allocation, with no wrapper to raise errors).
    private int CollectUserData(LuaState s)
    {
        try
        {
            void* p = lua_touserdata(L, 1);
            if (p != null && lua_objlen(L, 1) == (nuint)sizeof(HostBox) && ((HostBox*)p)->Magic == HostMagic)
                _objects.Free(((HostBox*)p)->Slot);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        return 0;
    }

    private readonly Dictionary<string, int> _keyRefs = new(StringComparer.Ordinal);

    /// <summary>Registry references of the strings <paramref name="keys"/>, made once per state (equal strings share one).</summary>
    internal int[] KeyReferences(string[] keys)
    {
        var refs = new int[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            if (!_keyRefs.TryGetValue(keys[i], out refs[i]))
            {
                Room(1);
                PushStringCore(keys[i]);
                _keyRefs[keys[i]] = refs[i] = RefTop();
            }
        }
        return refs;
    }

    /// <summary>Pushes the one Lua value of an enum member (cached for the life of the state, so it is a stable table key).</summary>
    internal void PushEnum(Enum value)
    {
        Type type = value.GetType();
        long key = LuaMarshal.EnumToInt64(value);
        lua_rawgeti(L, LUA_REGISTRYINDEX, _enumCacheRef);
        if (_enumSlots.TryGetValue((type, key), out int slot))
        {
            lua_rawgeti(L, -1, slot);
            lua_remove(L, -2);
            return;
        }
        slot = _objects.Add(value, track: false, pinned: true);
        _enumSlots[(type, key)] = slot;
        NewUserData(slot, MetatableFor(type));
        lua_pushvalue(L, -1);
        lua_rawseti(L, -3, slot);
        lua_remove(L, -2);
    }

    /// <summary>Pushes the binding's 64-bit integer value.</summary>
    internal void PushInt64(long value) => NewUserData(_objects.Add(value, track: false), _int64MetaRef);

    /// <summary>Slots of host objects: reference types keep one slot per object while Lua holds its userdata.</summary>
    private sealed class ObjectTable
    {
        private object?[] _items = new object?[256];
        private bool[] _pinned = new bool[256];
        private readonly Stack<int> _free = new();
        private readonly Dictionary<object, int> _slots = new(ReferenceEqualityComparer.Instance);
        private int _next = 1;
        private int _count;

        public int Count => _count;

        public int Add(object obj, bool track, bool pinned = false)
        {
            int slot = _free.Count > 0 ? _free.Pop() : _next++;
            if (slot >= _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
                Array.Resize(ref _pinned, _items.Length);
            }
            _items[slot] = obj;
            _pinned[slot] = pinned;
            if (track)
                _slots[obj] = slot;
            _count++;
            return slot;
        }

        public bool TryGetSlot(object obj, out int slot) => _slots.TryGetValue(obj, out slot);

        public object? Get(int slot) => (uint)slot < (uint)_items.Length ? _items[slot] : null;

        /// <summary>The userdata was collected: the slot is free again.</summary>
        public void Free(int slot)
        {
            if ((uint)slot >= (uint)_items.Length || slot == 0)
                return;
            Detach(slot);
            _free.Push(slot);
        }

        /// <summary>Forgets the object but keeps the slot reserved until its userdata is collected.</summary>
        public void Detach(int slot)
        {
            object? obj = _items[slot];
            if (obj is null)
                return;
            _items[slot] = null;
            if (_slots.TryGetValue(obj, out int s) && s == slot)
                _slots.Remove(obj);
            _count--;
        }

        public List<(int Slot, object Obj)> Entries()
        {
            var list = new List<(int, object)>();
            for (int i = 1; i < _next; i++)
            {
                if (_items[i] is { } o && !_pinned[i])
                    list.Add((i, o));
            }
            return list;
        }

        public object[] Snapshot()
        {
            var list = new List<object>(_count);
            for (int i = 1; i < _next; i++)
            {
                if (_items[i] is { } o && !_pinned[i])
                    list.Add(o);
            }
            return list.ToArray();
        }

        public void Clear()
        {
            Array.Clear(_items);
            _slots.Clear();
            _free.Clear();
            _next = 1;
            _count = 0;
        }
    }
}
