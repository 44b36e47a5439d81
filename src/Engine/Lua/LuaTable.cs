using System.Collections;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

/// <summary>A handle of a Lua table. Reads and writes by key honour metatables (<c>__index</c>, <c>__newindex</c>) unless raw.</summary>
/// <remarks>Main thread only (the state's thread). A dead handle reads null and ignores writes.</remarks>
public sealed class LuaTable : LuaRef, IEnumerable<KeyValuePair<object, object?>>
{
    internal LuaTable(LuaState state, int index) : base(state, index)
    {
    }

    /// <summary>A dead handle, to be lent for borrowed arguments.</summary>
    internal LuaTable(LuaState state) : base(state)
    {
    }

    /// <summary>The value under a string key (non-raw: a metatable's <c>__index</c> may supply it).</summary>
    /// <exception cref="LuaException">A metamethod failed.</exception>
    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    /// <summary>The value at an integer key (non-raw).</summary>
    public object? this[int index]
    {
        get => Get(index);
        set => Set(index, value);
    }

    /// <summary>The length of the array part (Lua's <c>#</c> without metamethods).</summary>
    public int Length
    {
        get
        {
            LuaState? s = LiveState;
            if (s is null)
                return 0;
            s.PushRef(Reference);
            int n = (int)lua_objlen(s.L, -1);
            s.Pop();
            return n;
        }
    }

    /// <summary>The value under <paramref name="key"/> (string, number, handle, host value), non-raw.</summary>
    public object? Get(object key)
    {
        LuaState? s = LiveState;
        if (s is null)
            return null;
        PushValueOf(s, key);
        object? v = s.ToObjectCore(-1);
        s.Pop();
        return v;
    }

    /// <summary>The value under <paramref name="key"/> converted to <typeparamref name="T"/> (nil gives the default).</summary>
    public T Get<T>(object key)
    {
        LuaState? s = LiveState;
        if (s is null)
            return default!;
        if (typeof(T) == typeof(double))
        {
            // A number held by the table itself: read and popped with the table, without the general read.
            IntPtr L = s.L;
            lua_rawgeti(L, LUA_REGISTRYINDEX, RawReference);
            s.PushKey(key);
            lua_rawget(L, -2);
            if (lua_type(L, -1) == LUA_TNUMBER)
            {
                double d = lua_tonumber(L, -1);
                lua_settop(L, -3);
                return System.Runtime.CompilerServices.Unsafe.As<double, T>(ref d);
            }
            lua_settop(L, -3);
        }
        PushValueOf(s, key);
        try
        {
            return s.ReadArg<T>(-1); // the access was checked above
        }
        finally
        {
            s.Pop();
        }
    }

    /// <summary>Sets <paramref name="key"/> to <paramref name="value"/>, non-raw (a metatable's <c>__newindex</c> may take it).</summary>
    public void Set(object key, object? value)
    {
        LuaState? s = LiveState;
        if (s is null)
            return;
        IntPtr L = s.L;
        s.PushRef(Reference);
        if (lua_getmetatable(L, -1) == 0)
        {
            s.PushCore(key);
            s.PushCore(value);
            RawSetChecked(s, -3);
            s.Pop();
            return;
        }
        s.Pop(2);
        s.PushRef(s.SetHelperRef);
        s.PushRef(Reference);
        s.PushCore(key);
        s.PushCore(value);
        s.CallRaw(3, 0);
    }

    /// <summary>The value under <paramref name="key"/> without metamethods.</summary>
    public object? RawGet(object key)
    {
        LuaState? s = LiveState;
        if (s is null)
            return null;
        s.PushRef(Reference);
        s.PushKey(key);
        lua_rawget(s.L, -2);
        object? v = s.ToObjectCore(-1);
        s.Pop(2);
        return v;
    }

    /// <summary>Sets <paramref name="key"/> without metamethods.</summary>
    /// <exception cref="LuaException">The key is nil or NaN.</exception>
    public void RawSet(object key, object? value)
    {
        LuaState? s = LiveState;
        if (s is null)
            return;
        s.PushRef(Reference);
        s.PushCore(key);
        s.PushCore(value);
        RawSetChecked(s, -3);
        s.Pop();
    }

    /// <summary>The function under <paramref name="name"/>, or null when that is not a function.</summary>
    public LuaFunction? GetFunction(string name) => Only<LuaFunction>(Get(name));

    /// <summary>The table under <paramref name="name"/>, or null when that is not a table.</summary>
    public LuaTable? GetTable(string name) => Only<LuaTable>(Get(name));

    internal static T? Only<T>(object? value) where T : LuaRef
    {
        if (value is T t)
            return t;
        (value as LuaRef)?.Dispose();
        return null;
    }

    /// <summary>The values at keys 1 to <see cref="Length"/>, in order.</summary>
    public object?[] ToArray()
    {
        LuaState? s = LiveState;
        if (s is null)
            return [];
        IntPtr L = s.L;
        s.PushRef(Reference);
        int n = (int)lua_objlen(L, -1);
        var items = new object?[n];
        for (int i = 0; i < n; i++)
        {
            lua_rawgeti(L, -1, i + 1);
            items[i] = s.ToObjectCore(-1);
            s.Pop();
        }
        s.Pop();
        return items;
    }

    /// <summary>The values at keys 1 to <see cref="Length"/> converted to <typeparamref name="T"/> (bytes exactly for <c>byte[]</c>).</summary>
    public T[] ToArray<T>()
    {
        LuaState? s = LiveState;
        if (s is null)
            return [];
        IntPtr L = s.L;
        s.Room(3);
        s.PushRef(Reference);
        try
        {
            var items = new T[(int)lua_objlen(L, -1)];
            for (int i = 0; i < items.Length; i++)
            {
                lua_rawgeti(L, -1, i + 1);
                try
                {
                    items[i] = s.ReadArg<T>(-1);
                }
                finally
                {
                    lua_settop(L, -2);
                }
            }
            return items;
        }
        finally
        {
            lua_settop(L, -2);
        }
    }

    /// <summary>
    /// A snapshot of all pairs (raw, in Lua's traversal order), keys and values by the general read: enum keys come
    /// back as enum values, so callers can keep the keys of the type they want.
    /// </summary>
    public List<KeyValuePair<object, object?>> Pairs()
    {
        var pairs = new List<KeyValuePair<object, object?>>();
        LuaState? s = LiveState;
        if (s is null)
            return pairs;
        IntPtr L = s.L;
        s.PushRef(Reference);
        lua_pushnil(L);
        while (lua_next(L, -2) != 0)
        {
            // The key is read from a copy: reading a number key as text must not change the key next() continues from.
            lua_pushvalue(L, -2);
            object? key = s.ToObjectCore(-1);
            s.Pop();
            object? value = s.ToObjectCore(-1);
            s.Pop();
            if (key is not null)
                pairs.Add(new KeyValuePair<object, object?>(key, value));
        }
        s.Pop();
        return pairs;
    }

    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator() => Pairs().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // Pushes t[key]: raw when the table has no metatable or holds the key itself, else through a protected lookup.
    private void PushValueOf(LuaState s, object key)
    {
        IntPtr L = s.L;
        s.PushRef(Reference);
        s.PushKey(key);
        lua_rawget(L, -2);
        if (lua_type(L, -1) != LUA_TNIL || lua_getmetatable(L, -2) == 0)
        {
            lua_remove(L, -2);
            return;
        }
        s.Pop(3);
        s.PushRef(s.GetHelperRef);
        s.PushRef(Reference);
        s.PushKey(key);
        s.CallRaw(2, 1);
    }

    private static void RawSetChecked(LuaState s, int tableIndex)
    {
        int t = lua_type(s.L, -2);
        if (t == LUA_TNIL || t == LUA_TNUMBER && double.IsNaN(lua_tonumber(s.L, -2)))
        {
            s.Pop(3);
            throw new LuaException("table index is " + (t == LUA_TNIL ? "nil" : "NaN"));
        }
        lua_rawset(s.L, tableIndex);
    }
}
