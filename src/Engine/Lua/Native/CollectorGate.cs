using System.Runtime.CompilerServices;

namespace Engine.Lua.Native;

/// <summary>
/// Keeps LuaJIT's collector from taking a step while host code runs, so that no finaliser (a script's <c>__gc</c> or
/// <c>ffi.gc</c> function) can run, and raise, inside an API call made from a managed frame. The collector runs only
/// while Lua code runs inside a protected call: the gate is opened around every <c>lua_pcall</c> and
/// <c>lua_resume</c> and closed again around every host function.
/// </summary>
/// <remarks>
/// <para>LuaJIT takes a collector step in an allocating API call when the heap has reached its threshold. Closing the
/// gate saves the threshold and puts LuaJIT's own "stopped" value in its place; opening puts the saved one back, so
/// the collector's pace is what it would have been (what host code allocated meanwhile is paid for at the next step in
/// Lua). A script's <c>collectgarbage("stop")</c> and <c>("restart")</c> keep working, since the value they leave is
/// the one saved and restored.</para>
/// <para>The threshold is a field of LuaJIT's global state; the gate finds it when the state is made and checks it
/// against <c>lua_gc</c>'s own answers before relying on it. When the check fails (another LuaJIT build) the gate
/// falls back on <c>lua_gc</c>'s stop and restart, which is as safe but restarts the collector at once, so it
/// collects more often; a script's stop is then undone by the next host call.</para>
/// </remarks>
internal sealed unsafe class CollectorGate
{
    private readonly IntPtr _main;
    private readonly ulong* _threshold;
    private readonly ulong _stopped;
    private ulong _saved;
    private bool _closed;

    /// <summary>Makes gates made from now on work through <c>lua_gc</c> (tests of the fallback).</summary>
    internal static bool PreferLuaGc;

    // The allocator's flag of whether Lua code runs (the heap budget refuses only Lua's allocations), or none.
    private readonly int* _luaRunning;

    /// <summary>Finds the collector's threshold of the new state <paramref name="main"/> and closes the gate.</summary>
    /// <param name="main">The state.</param>
    /// <param name="luaRunning">Set to 1 while the gate is open, 0 while closed; null for none.</param>
    public CollectorGate(IntPtr main, int* luaRunning = null)
    {
        _main = main;
        _luaRunning = luaRunning;
        _threshold = PreferLuaGc ? null : FindThreshold(main, out _stopped);
        Close();
    }

    /// <summary>True when the gate works on the threshold itself (false: through <c>lua_gc</c>).</summary>
    public bool IsDirect => _threshold != null;

    /// <summary>Host code runs from here on: the collector takes no step.</summary>
    /// <returns>False when the gate was closed already (the caller then leaves it closed).</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Close()
    {
        if (_closed)
            return false;
        _closed = true;
        if (_luaRunning != null)
            *_luaRunning = 0;
        ulong* threshold = _threshold;
        if (threshold == null)
        {
            Stop(_main);
            return true;
        }
        _saved = *threshold;
        *threshold = _stopped;
        return true;
    }

    /// <summary>Lua code runs from here on, inside a protected call: the collector paces itself again.</summary>
    /// <returns>False when the gate was open already (the caller then leaves it open).</returns>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Open()
    {
        if (!_closed)
            return false;
        _closed = false;
        if (_luaRunning != null)
            *_luaRunning = 1;
        ulong* threshold = _threshold;
        if (threshold == null)
            Restart(_main);
        else
            *threshold = _saved;
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Stop(IntPtr L) => LuaApi.lua_gc_mode(L, LuaApi.LUA_GCSTOP, 0);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Restart(IntPtr L) => LuaApi.lua_gc_mode(L, LuaApi.LUA_GCRESTART, 0);

    // The 64-bit layout keeps the global state's address at offset 16 of a lua_State, and the collector's state
    // (heap total, then threshold, both 64-bit) a few pointers into the global state. Each guess is checked: the total
    // must match lua_gc's count, and the threshold must follow lua_gc's stop and restart.
    private static ulong* FindThreshold(IntPtr L, out ulong stopped)
    {
        stopped = 0;
        if (IntPtr.Size != 8)
            return null;
        byte* g = *(byte**)((byte*)L + 16);
        if (g == null || ((ulong)g & 7) != 0)
            return null;
        foreach (int offset in (ReadOnlySpan<int>)[16, 32])
        {
            ulong* total = (ulong*)(g + offset);
            ulong* threshold = total + 1;
            LuaApi.lua_gc_mode(L, LuaApi.LUA_GCSTOP, 0);
            ulong stop = *threshold;
            bool ok = *total == Total(L) && stop > *total;
            LuaApi.lua_gc_mode(L, LuaApi.LUA_GCRESTART, 0);
            ok = ok && *threshold == *total && *total == Total(L);
            LuaApi.lua_gc_mode(L, LuaApi.LUA_GCSTOP, 0);
            ok = ok && *threshold == stop;
            LuaApi.lua_gc_mode(L, LuaApi.LUA_GCRESTART, 0);
            if (ok)
            {
                stopped = stop;
                return threshold;
            }
        }
        return null;
    }

    private static ulong Total(IntPtr L) =>
        (ulong)LuaApi.lua_gc_mode(L, LuaApi.LUA_GCCOUNT, 0) * 1024 + (ulong)LuaApi.lua_gc_mode(L, LuaApi.LUA_GCCOUNTB, 0);
}
