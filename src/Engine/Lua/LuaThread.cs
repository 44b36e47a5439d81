using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

/// <summary>What one <see cref="LuaThread.Resume"/> gave: the Lua status code and the values yielded or returned.</summary>
/// <param name="Status">0 when the coroutine finished, 1 when it yielded, 2 or more for an error (Lua's codes).</param>
/// <param name="Values">The yielded or returned values (empty on error).</param>
/// <param name="Error">The error message, with <see cref="Traceback"/> the coroutine's traceback, on error.</param>
/// <param name="Traceback">The coroutine's traceback on error; null otherwise.</param>
public readonly record struct LuaResumeResult(int Status, object?[] Values, string? Error, string? Traceback)
{
    public bool IsYield => Status == 1;
    public bool IsFinished => Status == 0;
    public bool IsError => Status > 1;
}

/// <summary>A handle of a Lua coroutine; holding it keeps the coroutine from being collected.</summary>
/// <remarks>Main thread only (the state's thread).</remarks>
public sealed class LuaThread : LuaRef
{
    private readonly IntPtr _thread;

    internal LuaThread(LuaState state, int index) : base(state, index)
    {
        _thread = lua_tothread(state.L, index);
    }

    /// <summary>The coroutine's <c>lua_State*</c>.</summary>
    public IntPtr Handle => IsAlive ? _thread : IntPtr.Zero;

    /// <summary>True while the coroutine can be resumed (not started, or suspended in a yield).</summary>
    public bool IsSuspended
    {
        get
        {
            if (LiveState is null)
                return false;
            int status = lua_status(_thread);
            return status == LUA_YIELD || status == LUA_OK && lua_gettop(_thread) > 0;
        }
    }

    /// <summary>
    /// Resumes the coroutine with <paramref name="args"/> (on the first resume they follow any arguments pushed when
    /// the thread was made). The values it yields or returns come back, and its stack is cleared.
    /// </summary>
    /// <returns>The outcome; a released handle gives an error outcome with status -1.</returns>
    /// <exception cref="ObjectDisposedException">The state is closed.</exception>
    public LuaResumeResult Resume(params object?[] args)
    {
        LuaState? s = CallState;
        if (s is null)
            return new LuaResumeResult(-1, [], "the Lua thread handle is dead", null);
        int status = lua_status(_thread);
        if (status != LUA_YIELD && !(status == LUA_OK && lua_gettop(_thread) > 0))
            return new LuaResumeResult(LUA_ERRRUN, [], "cannot resume dead coroutine", null);
        int before = lua_gettop(_thread);
        IntPtr previous = s.L;
        s.L = _thread;
        try
        {
            s.Room(args.Length + 4);
            foreach (object? a in args)
                s.PushCore(a);
        }
        finally
        {
            s.L = previous;
        }
        int nargs = status == LUA_YIELD ? args.Length : before - 1 + args.Length;
        bool opened = s.Gate.Open();
        s.EnterLua();
        try
        {
            status = lua_resume(_thread, nargs);
        }
        finally
        {
            if (opened)
                s.Gate.Close();
            s.LeaveLua(status);
        }
        s.L = _thread;
        try
        {
            if (status > LUA_YIELD)
            {
                string error = s.ToTextCore(-1) ?? "error in coroutine";
                s.L = previous;
                string? trace = s.CoroutineTraceback(Reference);
                lua_settop(_thread, 0);
                return new LuaResumeResult(status, [], error, trace);
            }
            int n = lua_gettop(_thread);
            var values = new object?[n];
            for (int i = 0; i < n; i++)
                values[i] = s.ToObjectCore(i + 1);
            lua_settop(_thread, 0);
            return new LuaResumeResult(status, values, null, null);
        }
        finally
        {
            s.L = previous;
        }
    }
}
