using System.Collections.Concurrent;
using System.Text;
using Engine.Lua.Native;
using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

/// <summary>
/// One LuaJIT state with the binding run time: standard libraries (with <c>bit</c>, <c>ffi</c> and <c>jit</c>; a state
/// made with <see cref="LuaLibraries"/> gives its scripts only those it names), script loading through <see cref="LuaFileLoader"/>, protected calls, handles of Lua values, marshalling of host values and
/// the registration of host classes.
/// </summary>
/// <remarks>
/// <para>Single-threaded: every call must come from the thread that created the state (the engine's main thread in
/// the game); other threads get an <see cref="InvalidOperationException"/>. Handles dropped without being disposed are
/// finalised on the runtime's finaliser thread, which only queues their release; the queue is drained on the state's
/// thread each frame (when an engine world runs), at the start of calls into Lua, and by
/// <see cref="ReleasePendingHandles"/>.</para>
/// <para>Every entry from the host into Lua is a protected call; a Lua error surfaces as a <see cref="LuaException"/>
/// with the Lua message and traceback. The stack API (<see cref="Top"/>, <see cref="Push(object?)"/>,
/// <see cref="ToObject(int)"/> …) works on the Lua thread that is running, so host functions called from a coroutine
/// see the coroutine's stack.</para>
/// </remarks>
public sealed unsafe partial class LuaState : IDisposable
{
    private static int s_nextId;

    /// <summary>The running Lua thread: the main thread, or the coroutine whose host function is executing.</summary>
    internal IntPtr L;

    private readonly IntPtr _main;
    private readonly int _ownerThread;
    private readonly List<int> _functionIds = new();
    private readonly ConcurrentQueue<int> _pendingUnrefs = new();
    private volatile bool _closed;

    // Registry references of the binding's own Lua values.
    private int _errorsRef, _tracebackRef, _coTracebackRef, _wrapRef, _newClassRef, _moduleRef, _getRef, _setRef,
        _getPathRef, _setPathRef, _requireRef, _collectRef, _flushRef, _fastSetupRef, _fastFactoryRef, _objectCacheRef, _enumCacheRef;

    /// <summary>Keeps the collector (and so every finaliser) out of host code; see <see cref="CollectorGate"/>.</summary>
    internal readonly CollectorGate Gate;

    /// <summary>Host functions raise their errors through their stubs (<see cref="HostTrampolines"/>), not Lua wrappers.</summary>
    internal readonly bool DirectErrors = HostTrampolines.Available && !HostFunctions.PreferLuaWrappers;

    private int _hostErrorRef;

    private (string Message, Exception Exception)? _lastHostError;

    /// <summary>Creates a state, opens the standard libraries and LuaJIT's, and turns the JIT compiler on.</summary>
    /// <exception cref="DllNotFoundException">LuaJIT is not installed.</exception>
    public LuaState() : this(LuaLibraries.All)
    {
    }

    /// <summary>
    /// Creates a state whose scripts reach only the <paramref name="libraries"/> named (the base functions always), and
    /// turns the JIT compiler on.
    /// </summary>
    /// <exception cref="DllNotFoundException">LuaJIT is not installed.</exception>
    public LuaState(LuaLibraries libraries)
    {
        Libraries = libraries | LuaLibraries.Base;
        LuaNativeLibrary.EnsureLoaded();
        _main = NewCountedState(out _heap);
        if (_main == IntPtr.Zero)
            throw new OutOfMemoryException("LuaJIT could not create a state.");
        L = _main;
        Gate = new CollectorGate(_main, _heap == null ? null : &_heap->LuaRunning);
        Id = Interlocked.Increment(ref s_nextId);
        _ownerThread = Environment.CurrentManagedThreadId;
        lua_atpanic(_main, HostFunctions.PanicPointer);
        luaL_openlibs(_main);
        luaJIT_setmode(_main, 0, LUAJIT_MODE_ENGINE | LUAJIT_MODE_ON);
        Bootstrap();
        if (Libraries != LuaLibraries.All)
            Restrict(Libraries);
        LuaFrameService.Track(this);
    }

    /// <summary>The libraries the state's scripts reach.</summary>
    public LuaLibraries Libraries { get; }

    /// <summary>A number unique to this state in the process.</summary>
    public int Id { get; }

    /// <summary>True once <see cref="Close"/> has run; every handle of the state is then dead.</summary>
    public bool IsClosed => _closed;

    /// <summary>True once <see cref="Start"/> has run.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>The state's main thread (<c>lua_State*</c>).</summary>
    public IntPtr MainThread => _main;

    private void Bootstrap()
    {
        lua_createtable(L, 4, 0);
        for (int i = 1; i <= 3; i++)
        {
            lua_pushboolean(L, 0);
            lua_rawseti(L, -2, i);
        }
        lua_createtable(L, 0, 0);
        lua_rawseti(L, -2, FinaliserErrorsSlot);
        _errorsRef = RefTop();

        // The weak cache gives one userdata per live host object; the enum cache keeps enum values for ever.
        lua_createtable(L, 0, 0);
        lua_createtable(L, 0, 1);
        PushStringCore("v");
        lua_setfield_raw("__mode");
        lua_setmetatable(L, -2);
        _objectCacheRef = RefTop();
        lua_createtable(L, 0, 0);
        _enumCacheRef = RefTop();
        PushStringCore("host function failed");
        _hostErrorRef = RefTop();

        byte[] chunk = Encoding.UTF8.GetBytes(LuaBootstrap.Source);
        Load(chunk, "=binding");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _errorsRef);
        PushFunctionRaw(CollectUserData);
        lua_createtable(L, 0, 16);
        lua_pushvalue(L, -1);
        lua_insert(L, -5); // keep B below the chunk and its arguments
        PushFunctionRaw(_ =>
        {
            _finalisersFailed = true;
            return 0;
        });
        CallRaw(4, 0);
        _wrapRef = Field("wrap");
        _tracebackRef = Field("traceback");
        _coTracebackRef = Field("cotraceback");
        _newClassRef = Field("newclass");
        _moduleRef = Field("module");
        _getRef = Field("get");
        _setRef = Field("set");
        _getPathRef = Field("getpath");
        _setPathRef = Field("setpath");
        _requireRef = Field("require");
        _collectRef = Field("collect");
        _flushRef = Field("flush");
        _fastSetupRef = Field("fastsetup");
        _fastFactoryRef = Field("fastfactory");
        lua_pop(L, 1);

        RegisterBuiltIns();
        InstallPackageLoader();
        lua_settop(L, 0);

        int Field(string name)
        {
            PushStringCore(name);
            lua_rawget(L, -2);
            return RefTop();
        }
    }

    // Sets t[key] = top on the table below the value, without metamethods.
    private void lua_setfield_raw(string key)
    {
        PushStringCore(key);
        lua_insert(L, -2);
        lua_rawset(L, -3);
    }

    /// <summary>Pops the top value into a new registry reference.</summary>
    internal int RefTop() => luaL_ref(L, LUA_REGISTRYINDEX);

    #region Threads and lifetime

    /// <summary>Throws unless called on the state's thread and the state is open.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void CheckAccess()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread || _closed)
            ThrowNoAccess();
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void ThrowNoAccess()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("The Lua state is single-threaded: it was called on thread "
                                                + Environment.CurrentManagedThreadId + " but belongs to thread " + _ownerThread + ".");
        throw new ObjectDisposedException(nameof(LuaState), "The Lua state is closed.");
    }

    internal bool OnOwnerThread => Environment.CurrentManagedThreadId == _ownerThread;

    /// <summary>Releases a registry reference now when on the state's thread, else queues it for that thread.</summary>
    internal void ReleaseReference(int reference)
    {
        if (_closed || reference <= 0)
            return;
        if (OnOwnerThread)
            luaL_unref(_main, LUA_REGISTRYINDEX, reference);
        else
            _pendingUnrefs.Enqueue(reference);
    }

    /// <summary>Queues a reference for release on the state's thread (the finaliser's path: it never touches Lua).</summary>
    internal void QueueRelease(int reference)
    {
        if (!_closed && reference > 0)
            _pendingUnrefs.Enqueue(reference);
    }

    /// <summary>Number of handle references waiting to be released on the state's thread.</summary>
    public int PendingReleaseCount => _pendingUnrefs.Count;

    /// <summary>Releases the references of handles that were finalised or disposed on other threads.</summary>
    /// <returns>How many were released.</returns>
    public int ReleasePendingHandles()
    {
        if (_closed || _pendingUnrefs.IsEmpty)
            return 0;
        CheckAccess();
        int n = 0;
        while (_pendingUnrefs.TryDequeue(out int r))
        {
            luaL_unref(_main, LUA_REGISTRYINDEX, r);
            n++;
        }
        return n;
    }

    /// <summary>Finishes setting up: clears the stack and collects what set-up left behind. Scripts run afterwards.</summary>
    public void Start()
    {
        CheckAccess();
        lua_settop(L, 0);
        Collect("collect", 0);
        IsStarted = true;
    }

    /// <summary>
    /// Closes the state: every Lua value is freed, every handle becomes dead (its operations do nothing) and the
    /// host objects that scripts held are released. Safe to call twice.
    /// </summary>
    public void Close()
    {
        if (_closed)
            return;
        CheckAccess();
        if (HostDepth > 0)
            throw new InvalidOperationException("A Lua state cannot be closed from a host function that Lua is running.");
        lock (_watchdogLock)
        {
            lua_close(_main);
            _closed = true;
        }
        FreeHeapLimits();
        L = IntPtr.Zero;
        HostFunctions.Remove(_functionIds);
        _functionIds.Clear();
        CloseFastCalls();
        _objects.Clear();
        _classes.Clear();
        _metatableCache.Clear();
        _enumSlots.Clear();
        Reflected.Clear();
        while (_pendingUnrefs.TryDequeue(out _)) { }
        LuaFrameService.Untrack(this);
    }

    public void Dispose() => Close();

    #endregion

    #region Errors

    /// <summary>
    /// Called by the dispatcher when a host function failed: leaves the message on top for its stub to raise (and
    /// returns -1), or marks it for the Lua wrapper (and returns 0).
    /// </summary>
    internal int ReportHostError(Exception e)
    {
        string message = e is LuaException ? e.Message : e.GetType().FullName + ": " + e.Message;
        _lastHostError = (message, e);
        lua_settop(L, 0); // the failed function's values are dropped, which leaves room for the message
        if (DirectErrors)
        {
            try
            {
                PushStringCore(message);
            }
            catch
            {
                lua_settop(L, 0);
                lua_rawgeti(L, LUA_REGISTRYINDEX, _hostErrorRef);
            }
            return -1;
        }
        try
        {
            lua_rawgeti(L, LUA_REGISTRYINDEX, _errorsRef);
            PushStringCore(message);
            lua_rawseti(L, -2, 1);
            lua_pop(L, 1);
        }
        catch
        {
            // Nothing may escape into native code.
        }
        return 0;
    }

    /// <summary>Builds the exception for a failed protected call whose error value is on top, and pops it.</summary>
    private LuaException PopError(int status)
    {
        string message = ToTextCore(-1) ?? (status == LUA_ERRMEM ? "not enough memory" : "unknown Lua error (" + status + ")");
        lua_pop(L, 1);
        string? trace = null;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _errorsRef);
        if (lua_type(L, -1) == LUA_TTABLE)
        {
            lua_rawgeti(L, -1, 2);
            if (lua_type(L, -1) == LUA_TSTRING)
                trace = ToTextCore(-1)!.TrimStart('\n');
            lua_pop(L, 1);
            lua_pushboolean(L, 0);
            lua_rawseti(L, -2, 2);
        }
        lua_pop(L, 1);
        Exception? inner = null;
        if (_lastHostError is { } last && message.Contains(last.Message, StringComparison.Ordinal))
            inner = last.Exception;
        _lastHostError = null;
        return new LuaException(message, trace, inner);
    }

    #endregion

    #region Protected calls

    /// <summary>
    /// Calls the function below its <paramref name="nargs"/> arguments in protected mode with the traceback handler.
    /// On success the results replace the function and arguments; on failure the stack is restored and a
    /// <see cref="LuaException"/> is thrown.
    /// </summary>
    internal void CallRaw(int nargs, int nresults)
    {
        int funcIndex = lua_gettop(L) - nargs;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);
        lua_insert(L, funcIndex);
        int status = ProtectedCall(nargs, nresults, funcIndex);
        if (status != LUA_OK)
        {
            LuaException error = PopError(status);
            lua_settop(L, funcIndex - 1);
            throw error;
        }
        lua_remove(L, funcIndex);
    }

    /// <summary>Pushes the traceback handler and returns its index (the mark of a call protocol is one below).</summary>
    internal int PushErrorHandler()
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _tracebackRef);
        return lua_gettop(L);
    }

    /// <summary>Runs the call whose function sits just above <paramref name="handlerIndex"/>; results stay on the stack.</summary>
    internal void PCallAt(int handlerIndex)
    {
        int nargs = lua_gettop(L) - handlerIndex - 1;
        int status = ProtectedCall(nargs, LUA_MULTRET, handlerIndex);
        if (status != LUA_OK)
        {
            LuaException error = PopError(status);
            lua_settop(L, handlerIndex - 1);
            throw error;
        }
    }

    internal void PushRef(int reference) => lua_rawgeti(L, LUA_REGISTRYINDEX, reference);

    /// <summary>Empties what member lookups cached from base classes, after members were registered.</summary>
    internal void FlushLookupCaches()
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, _errorsRef);
        lua_rawgeti(L, -1, 3);
        bool used = lua_toboolean(L, -1) != 0;
        lua_settop(L, -3);
        if (!used)
            return;
        PushRef(_flushRef);
        CallRaw(0, 0);
    }

    // The one place Lua runs from the host (with LuaThread.Resume): the collector may step only in here.
    private int ProtectedCall(int nargs, int nresults, int handler)
    {
        bool opened = Gate.Open();
        EnterLua();
        int status = LUA_ERRRUN;
        try
        {
            return status = lua_pcall(L, nargs, nresults, handler);
        }
        finally
        {
            if (opened)
                Gate.Close();
            LogFinaliserErrors();
            LeaveLua(status);
        }
    }

    private const int FinaliserErrorsSlot = 4;

    // Set (by the binding's host function the scripts' finaliser guard calls) when a failure waits in E[4].
    private bool _finalisersFailed;

    /// <summary>Logs, with raw reads only, what scripts' finalisers failed with since the last call, and forgets it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void LogFinaliserErrors()
    {
        if (_finalisersFailed)
            LogQueuedFinaliserErrors();
    }

    private void LogQueuedFinaliserErrors()
    {
        if (lua_checkstack(L, 3) == 0)
            return;
        _finalisersFailed = false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _errorsRef);
        lua_rawgeti(L, -1, FinaliserErrorsSlot);
        int n = lua_type(L, -1) == LUA_TTABLE ? (int)lua_objlen(L, -1) : 0;
        for (int i = 1; i <= n; i++)
        {
            lua_rawgeti(L, -1, i);
            Log.Error("Lua finaliser failed: " + (ToTextCore(-1) ?? "(no message)"));
            lua_pop(L, 1);
            lua_pushnil(L);
            lua_rawseti(L, -2, i);
        }
        lua_pop(L, 2);
    }

    #endregion

    #region Garbage collector

    /// <summary>Runs a full collection cycle (Lua's "collect").</summary>
    /// <exception cref="LuaException">A script's finaliser failed (the rest of the cycle runs at later steps).</exception>
    public void CollectGarbage()
    {
        CheckAccess();
        Collect("collect", 0);
    }

    /// <summary>Runs one incremental collection step of about <paramref name="sizeKb"/> KiB (0: one basic step).</summary>
    /// <returns>True when the step finished a collection cycle.</returns>
    /// <exception cref="LuaException">A script's finaliser failed.</exception>
    public bool StepGarbageCollector(int sizeKb = 0)
    {
        CheckAccess();
        return Collect("step", sizeKb);
    }

    // Collecting runs finalisers, which are script code: it runs as a protected call of collectgarbage.
    private bool Collect(string what, int arg)
    {
        int top = lua_gettop(L);
        PushRef(_collectRef);
        PushStringCore(what);
        lua_pushnumber(L, arg);
        CallRaw(2, 1);
        bool result = lua_toboolean(L, -1) != 0;
        lua_settop(L, top);
        return result;
    }

    /// <summary>The Lua heap in KiB (Lua's "count").</summary>
    public int MemoryKb
    {
        get
        {
            CheckAccess();
            return lua_gc_mode(L, LUA_GCCOUNT, 0);
        }
    }

    /// <summary>The Lua heap in bytes.</summary>
    public long MemoryBytes
    {
        get
        {
            CheckAccess();
            return lua_gc_mode(L, LUA_GCCOUNT, 0) * 1024L + lua_gc_mode(L, LUA_GCCOUNTB, 0);
        }
    }

    /// <summary>References held in the registry (by handles and the binding), not counting freed ones awaiting reuse.</summary>
    internal int RegistryCount
    {
        get
        {
            int n = 0;
            lua_pushnil(L);
            while (lua_next(L, LUA_REGISTRYINDEX) != 0)
            {
                if (lua_type(L, -2) == LUA_TNUMBER && lua_tonumber(L, -2) > 0)
                    n++;
                lua_pop(L, 1);
            }
            // Freed references form a chain from registry[0]; they hold the next free number.
            // (the last link holds nil, which the traversal did not count).
            lua_rawgeti(L, LUA_REGISTRYINDEX, 0);
            while (lua_type(L, -1) == LUA_TNUMBER && lua_tointeger(L, -1) > 0)
            {
                int link = (int)lua_tointeger(L, -1);
                lua_pop(L, 1);
                lua_rawgeti(L, LUA_REGISTRYINDEX, link);
                if (lua_type(L, -1) == LUA_TNUMBER)
                    n--;
            }
            lua_pop(L, 1);
            return n;
        }
    }

    #endregion
}
