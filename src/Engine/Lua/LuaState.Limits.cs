using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Lua.Native;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

public sealed unsafe partial class LuaState
{
    // Shared with the allocator, which runs inside LuaJIT: the heap's size, the budget, and whether Lua code (not
    // host code) is running, the only time an allocation may be refused.
    [StructLayout(LayoutKind.Sequential)]
    internal struct HeapLimits
    {
        public long Total;
        public long Limit;
        public int LuaRunning;
    }

    private HeapLimits* _heap;

    // Every host → Lua entry nests here; the watchdog times the outermost one (a serial number per timed call).
    private int _callDepth;
    private long _callStarted;
    private int _callSerial;
    private readonly object _watchdogLock = new();
    private bool _hooked, _tripped;
    private int _hookId;
    private TimeSpan _callTimeLimit;

    /// <summary>
    /// The heap budget of the state in bytes (0: none). Past it, an allocation that Lua code makes fails with Lua's
    /// "not enough memory" error, raised in the script; allocations of host code are never refused.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public long MemoryLimit
    {
        get => _heap == null ? 0 : _heap->Limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            CheckAccess();
            if (_heap != null)
                _heap->Limit = value;
        }
    }

    /// <summary>Whether the state counts its heap itself, so that <see cref="MemoryLimit"/> holds.</summary>
    public bool HasMemoryLimit => _heap != null;

    /// <summary>
    /// How long one call from the host into Lua may run (<see cref="TimeSpan.Zero"/>: for ever). Past it, the call is
    /// stopped with a Lua error naming the script and line, at the next instruction the interpreter runs; a loop
    /// compiled by the JIT that never leaves its trace does not run the interpreter, and is reported to the log instead.
    /// </summary>
    public TimeSpan CallTimeLimit
    {
        get => _callTimeLimit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, TimeSpan.Zero);
            CheckAccess();
            _callTimeLimit = value;
            if (value > TimeSpan.Zero)
            {
                if (_hookId == 0 && DirectErrors)
                {
                    _hookId = HostFunctions.Add(this, WatchdogHook);
                    _functionIds.Add(_hookId);
                }
                LuaWatchdog.Track(this);
            }
        }
    }

    private static IntPtr NewCountedState(out HeapLimits* heap)
    {
        heap = null;
        IntPtr allocator = HostTrampolines.Allocator;
        if (allocator != IntPtr.Zero)
        {
            heap = (HeapLimits*)NativeMemory.AllocZeroed((nuint)sizeof(HeapLimits));
            IntPtr L = lua_newstate(allocator, (IntPtr)heap);
            if (L != IntPtr.Zero)
                return L;
            // A build that keeps its own allocator (64-bit without GC64): no budget.
            NativeMemory.Free(heap);
            heap = null;
        }
        return luaL_newstate();
    }

    private void FreeHeapLimits()
    {
        if (_heap == null)
            return;
        NativeMemory.Free(_heap);
        _heap = null;
    }

    /// <summary>Lua code runs from here (a protected call or a resume begins).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EnterLua()
    {
        if (_callDepth++ == 0 && _callTimeLimit > TimeSpan.Zero)
            BeginTimedCall();
    }

    /// <summary>The protected call or resume that <see cref="EnterLua"/> began has ended with <paramref name="status"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void LeaveLua(int status)
    {
        if (status == LUA_ERRMEM)
            _memoryFailed = true;
        if (--_callDepth != 0)
            return;
        if (_timing)
            EndTimedCall();
        if (_memoryFailed)
            CollectAfterMemoryError();
    }

    private bool _timing, _memoryFailed;

    private void BeginTimedCall()
    {
        lock (_watchdogLock)
        {
            _callStarted = Stopwatch.GetTimestamp();
            _callSerial++;
            _timing = true;
        }
    }

    private void EndTimedCall()
    {
        lock (_watchdogLock)
        {
            _callSerial++;
            _timing = false;
            _tripped = false;
            if (_hooked)
            {
                lua_sethook(_main, IntPtr.Zero, 0, 0);
                _hooked = false;
            }
        }
    }

    // The budget refused an allocation: what the failed call left is garbage now, and the collector's threshold may lie
    // past the budget, so collect before the next call runs into it.
    // The collection itself may allocate (the string table, a finaliser): the budget stands aside meanwhile.
    private void CollectAfterMemoryError()
    {
        _memoryFailed = false;
        long limit = _heap == null ? 0 : _heap->Limit;
        if (_heap != null)
            _heap->Limit = 0;
        try
        {
            Collect("collect", 0);
        }
        catch (LuaException e)
        {
            Log.Error("Lua collection after running out of memory failed: " + e.Message);
        }
        finally
        {
            _memoryFailed = false;
            if (_heap != null)
                _heap->Limit = limit;
        }
    }

    /// <summary>
    /// The watchdog's look at the state, from its own thread: stops the call running since before
    /// <paramref name="now"/> minus the limit by setting the count hook (which LuaJIT allows from another thread).
    /// Returns true when a call has run past twice its limit without the hook getting to stop it.
    /// </summary>
    internal bool Watch(long now, ref int lastReported)
    {
        TimeSpan limit = _callTimeLimit;
        if (_closed || limit <= TimeSpan.Zero)
            return false;
        lock (_watchdogLock)
        {
            int serial = _callSerial;
            if (_closed || !_timing)
                return false;
            TimeSpan ran = Stopwatch.GetElapsedTime(_callStarted, now);
            if (ran < limit)
                return false;
            if (!_hooked && _hookId != 0)
            {
                _tripped = true;
                _hooked = true;
                lua_sethook(_main, HostTrampolines.For(_hookId), LUA_MASKCOUNT, 1);
            }
            if (ran < limit * 2 || lastReported == serial)
                return false;
            lastReported = serial;
            return true;
        }
    }

    // The traceback handler of the stopped call runs Lua code too: the hook lets it finish.
    private bool InTracebackHandler()
    {
        byte* ar = stackalloc byte[256];
        byte* what = stackalloc byte[] { (byte)'f', 0 };
        if (lua_getstack(L, 0, ar) == 0 || lua_getinfo(L, what, ar) == 0)
            return false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);
        bool handler = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return handler;
    }

    // Runs as LuaJIT's hook, through the host function's stub, so its error is raised by lua_error in the script.
    private int WatchdogHook(LuaState s)
    {
        if (!_tripped || InTracebackHandler())
            return 0;
        string where = "";
        for (int level = 0; level < 3 && where.Length == 0; level++)
        {
            luaL_where(L, level);
            where = ToTextCore(-1) ?? "";
            lua_pop(L, 1);
        }
        throw new LuaException(where + "the script ran longer than " + _callTimeLimit.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
                               + " s in one call and was stopped");
    }
}

/// <summary>One thread for every state with a call time limit: it looks at each a few times per limit.</summary>
internal static class LuaWatchdog
{
    private static readonly List<WeakReference<LuaState>> s_states = new();
    private static readonly Dictionary<int, int> s_reported = new();
    private static Timer? s_timer;
    private static TimeSpan s_period = TimeSpan.MaxValue;

    public static void Track(LuaState state)
    {
        lock (s_states)
        {
            if (!s_states.Exists(w => w.TryGetTarget(out LuaState? s) && s == state))
                s_states.Add(new WeakReference<LuaState>(state));
            TimeSpan period = state.CallTimeLimit / 4;
            if (period < TimeSpan.FromMilliseconds(5))
                period = TimeSpan.FromMilliseconds(5);
            if (s_timer is null || period < s_period)
            {
                s_period = period;
                s_timer ??= new Timer(_ => Check(), null, Timeout.Infinite, Timeout.Infinite);
                s_timer.Change(period, period);
            }
        }
    }

    private static void Check()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (s_states)
        {
            s_states.RemoveAll(w => !w.TryGetTarget(out LuaState? s) || s.IsClosed);
            foreach (WeakReference<LuaState> w in s_states)
            {
                if (!w.TryGetTarget(out LuaState? state))
                    continue;
                int reported = s_reported.GetValueOrDefault(state.Id);
                if (state.Watch(now, ref reported))
                {
                    s_reported[state.Id] = reported;
                    Log.Error("A Lua call has run for more than twice its limit of " + state.CallTimeLimit.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
                              + " s and the watchdog could not stop it: a loop compiled by the JIT runs without the interpreter's hooks");
                }
            }
        }
    }
}
