using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>How many host functions are running (nested Lua → host calls); call marks of handles are kept per depth.</summary>
    internal int HostDepth;

    internal int GetHelperRef => _getRef;
    internal int SetHelperRef => _setRef;

    /// <summary>
    /// A global by dotted name ("a.b.c", each step a non-raw lookup), read by the general read; null when a step is
    /// missing. Setting creates the missing tables of the path.
    /// </summary>
    /// <exception cref="LuaException">A metamethod on the path failed.</exception>
    public object? this[string path]
    {
        get
        {
            CheckAccess();
            PushGlobalCore(path);
            object? v = ToObjectCore(-1);
            Pop();
            return v;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(path);
            CheckAccess();
            PushRef(_setPathRef);
            PushStringCore(path);
            PushCore(value);
            CallRaw(2, 0);
        }
    }

    /// <summary>Pushes the global at a dotted path (nil when missing).</summary>
    public void PushGlobal(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckAccess();
        Room(PushRoom);
        PushGlobalCore(path);
    }

    private void PushGlobalCore(string path)
    {
        if (path.IndexOf('.') < 0)
        {
            // Plain names read the globals table directly when it holds them (no metamethod can be involved).
            lua_pushvalue(L, LUA_GLOBALSINDEX);
            PushStringCore(path);
            lua_rawget(L, -2);
            if (lua_type(L, -1) != LUA_TNIL || lua_getmetatable(L, -2) == 0)
            {
                lua_remove(L, -2);
                return;
            }
            Pop(3);
        }
        PushRef(_getPathRef);
        PushStringCore(path);
        CallRaw(1, 1);
    }

    /// <summary>The function at a dotted global path, or null when there is none.</summary>
    public LuaFunction? GetFunction(string path) => LuaTable.Only<LuaFunction>(this[path]);

    /// <summary>The table at a dotted global path, or null when there is none.</summary>
    public LuaTable? GetTable(string path) => LuaTable.Only<LuaTable>(this[path]);

    /// <summary>A new empty table.</summary>
    public LuaTable NewTable()
    {
        CheckAccess();
        lua_createtable(L, 0, 0);
        var t = new LuaTable(this, -1);
        Pop();
        return t;
    }

    /// <summary>
    /// A new coroutine on this state's running thread with <paramref name="function"/> and <paramref name="args"/>
    /// pushed onto it; the handle keeps it from being collected until disposed. Run it with <see cref="LuaThread.Resume"/>.
    /// </summary>
    public LuaThread NewThread(LuaFunction function, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(function);
        CheckAccess();
        IntPtr co = lua_newthread(L);
        var thread = new LuaThread(this, -1);
        Pop();
        IntPtr previous = L;
        L = co;
        try
        {
            Room(args.Length + PushRoom);
            function.PushOnto(this);
            foreach (object? a in args)
                PushCore(a);
        }
        finally
        {
            L = previous;
        }
        return thread;
    }

    /// <summary>The host-readable results between <paramref name="mark"/> and the top, popped.</summary>
    internal object?[] PopResults(int mark, bool handlerBelow = false)
    {
        int first = mark + (handlerBelow ? 2 : 1);
        int top = lua_gettop(L);
        var results = top >= first ? new object?[top - first + 1] : [];
        for (int i = first; i <= top; i++)
            results[i - first] = ToObjectCore(i);
        lua_settop(L, mark);
        return results;
    }

    internal string? CoroutineTraceback(int threadRef)
    {
        try
        {
            PushRef(_coTracebackRef);
            PushRef(threadRef);
            CallRaw(1, 1);
            string? trace = ToTextCore(-1);
            Pop();
            return trace?.TrimStart('\n');
        }
        catch (LuaException)
        {
            return null;
        }
    }

    /// <summary>The results of a host function, pushed in order; returns their count.</summary>
    public int PushResults(params object?[] values)
    {
        CheckAccess();
        Room(values.Length + PushRoom);
        foreach (object? v in values)
            PushCore(v);
        return values.Length;
    }

    /// <summary>Makes room for <paramref name="extra"/> more values (plus a margin for the binding's own pushes).</summary>
    /// <exception cref="LuaException">The Lua stack cannot grow that far.</exception>
    public void EnsureStack(int extra)
    {
        CheckAccess();
        Room(extra + 8);
    }

    internal T[] ReadParams<T>(int start)
    {
        int n = Math.Max(0, lua_gettop(L) - start + 1);
        var items = new T[n];
        for (int i = 0; i < n; i++)
            items[i] = ReadArg<T>(start + i);
        return items;
    }

    /// <summary>Calls the global function <paramref name="name"/> (looked up raw) with up to two numbers; nothing when it is not a function.</summary>
    internal void CallRawGlobal(string name, float? a, float? b)
    {
        CheckAccess();
        int mark = lua_gettop(L);
        PushErrorHandler();
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        PushStringCore(name);
        lua_rawget(L, -2);
        lua_remove(L, -2);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_settop(L, mark);
            return;
        }
        if (a is float x)
            PushNumber(x);
        if (b is float y)
            PushNumber(y);
        PCallAt(mark + 1);
        lua_settop(L, mark);
    }
}
