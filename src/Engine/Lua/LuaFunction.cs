using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

/// <summary>A handle of a Lua function, with typed calls and the step-by-step protected call protocol.</summary>
/// <remarks>
/// <para>Every call is a protected call with a traceback handler: a Lua error restores the stack and throws a
/// <see cref="LuaException"/> carrying the Lua message and traceback.</para>
/// <para>The protocol: <see cref="BeginPCall"/> places the function and the error handler on the stack and remembers
/// the mark; <see cref="Push(object?)"/> adds arguments; <see cref="PCall"/> runs it, keeping all results;
/// <see cref="ReadNext"/> and friends read the results in order; <see cref="EndPCall"/> restores the stack to the
/// mark. Calls nest: each end restores the mark of its own begin. When <see cref="PCall"/> fails the call is ended
/// already, and a following <see cref="EndPCall"/> only drops that finished call. On a released handle every step does
/// nothing and reads give defaults.</para>
/// <para>Calls through a handle whose state has closed (the typed calls, <see cref="Call"/> and
/// <see cref="BeginPCall"/>) throw an <see cref="ObjectDisposedException"/>, and so do delegates made from it.</para>
/// </remarks>
public sealed class LuaFunction : LuaRef
{
    private struct Frame
    {
        public bool Live;
        public bool Ended;
        public int Depth;
        public int Mark;
        public int Handler;
        public int Next;
    }

    private Frame[] _frames = [];
    private int _frameCount;

    internal LuaFunction(LuaState state, int index) : base(state, index)
    {
    }

    #region Protocol

    /// <summary>Begins a protected call (see the remarks).</summary>
    /// <exception cref="ObjectDisposedException">The state is closed.</exception>
    public void BeginPCall()
    {
        LuaState? s = CallState;
        DropStaleFrames(s);
        if (_frameCount == _frames.Length)
            Array.Resize(ref _frames, Math.Max(4, _frames.Length * 2));
        ref Frame f = ref _frames[_frameCount++];
        f = default;
        if (s is null)
            return;
        s.ReleasePendingHandles();
        s.Room(3);
        f.Live = true;
        f.Depth = s.HostDepth;
        f.Mark = lua_gettop(s.L);
        f.Handler = s.PushErrorHandler();
        s.PushRef(Reference);
    }

    /// <summary>Pushes one argument through the general push.</summary>
    public void Push(object? value)
    {
        if (Current(out LuaState? s))
        {
            s.Room(PushRoom);
            s.PushCore(value);
        }
    }

    private const int PushRoom = 4;

    /// <summary>Pushes one argument of a known type (numbers without boxing).</summary>
    public void Push<T>(T value)
    {
        if (Current(out LuaState? s))
        {
            s.Room(PushRoom);
            s.PushCore(value);
        }
    }

    /// <summary>Pushes each argument in order.</summary>
    public void PushArgs(params object?[] args)
    {
        if (!Current(out LuaState? s))
            return;
        s.Room(args.Length + PushRoom);
        foreach (object? a in args)
            s.PushCore(a);
    }

    /// <summary>Runs the begun call with the pushed arguments, keeping all results.</summary>
    /// <exception cref="LuaException">A Lua error; the call is ended and the stack restored.</exception>
    public void PCall()
    {
        if (!Current(out LuaState? s))
            return;
        // By index: a nested call on this handle may grow the frame array meanwhile.
        int i = _frameCount - 1;
        try
        {
            s.PCallAt(_frames[i].Handler);
        }
        catch
        {
            _frames[i].Live = false;
            _frames[i].Ended = true;
            throw;
        }
        _frames[i].Next = _frames[i].Handler + 1;
    }

    /// <summary>Ends the innermost call: the stack returns to its mark.</summary>
    public void EndPCall()
    {
        LuaState? s = State;
        DropDeeperFrames(s);
        if (_frameCount == 0)
            return;
        Frame f = _frames[--_frameCount];
        if (f.Live && s is not null)
            lua_settop(s.L, f.Mark);
    }

    /// <summary>Number of results the last <see cref="PCall"/> left.</summary>
    public int ResultCount => Current(out LuaState? s) ? Math.Max(0, lua_gettop(s.L) - _frames[_frameCount - 1].Handler) : 0;

    /// <summary>The next result by the general read (null past the last one or on a dead handle).</summary>
    public object? ReadNext()
    {
        if (!NextIndex(out LuaState? s, out int index))
            return null;
        return s.ToObjectCore(index);
    }

    /// <summary>The next result converted to <typeparamref name="T"/> (nil gives the default).</summary>
    /// <exception cref="InvalidCastException">It cannot become a <typeparamref name="T"/>.</exception>
    public T ReadNext<T>()
    {
        if (!NextIndex(out LuaState? s, out int index))
            return default!;
        return s.To<T>(index);
    }

    /// <summary>The next result by Lua truthiness.</summary>
    public bool ReadBoolean() => NextIndex(out LuaState? s, out int index) && lua_toboolean(s.L, index) != 0;

    /// <summary>The next result, which must be a number.</summary>
    /// <exception cref="LuaException">It is not a number.</exception>
    public double ReadNumber()
    {
        if (!NextIndex(out LuaState? s, out int index))
            return 0;
        if (lua_type(s.L, index) != LUA_TNUMBER)
            throw new LuaException("number expected as result " + (index - _frames[_frameCount - 1].Handler) + ", got " + s.DescribeValue(index));
        return lua_tonumber(s.L, index);
    }

    /// <summary>The next result as text (strings and numbers); null for nil.</summary>
    /// <exception cref="LuaException">It is another kind of value.</exception>
    public string? ReadString()
    {
        if (!NextIndex(out LuaState? s, out int index))
            return null;
        int t = lua_type(s.L, index);
        if (t is not (LUA_TSTRING or LUA_TNUMBER or LUA_TNIL))
            throw new LuaException("string expected as result, got " + s.DescribeValue(index));
        return s.ToTextCore(index);
    }

    private bool Current([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LuaState? state)
    {
        state = null;
        if (_frameCount == 0 || !_frames[_frameCount - 1].Live)
            return false;
        state = LiveState;
        return state is not null;
    }

    private bool NextIndex([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LuaState? state, out int index)
    {
        index = 0;
        if (!Current(out state))
            return false;
        ref Frame f = ref _frames[_frameCount - 1];
        if (f.Next == 0 || f.Next > lua_gettop(state.L))
            return false;
        index = f.Next++;
        return true;
    }

    // Calls begun in host functions that have returned since, or that failed and were never ended, are gone.
    private void DropStaleFrames(LuaState? s)
    {
        int depth = s?.HostDepth ?? 0;
        while (_frameCount > 0 && (_frames[_frameCount - 1].Depth > depth || _frames[_frameCount - 1].Ended))
            _frameCount--;
    }

    private void DropDeeperFrames(LuaState? s)
    {
        int depth = s?.HostDepth ?? 0;
        while (_frameCount > 0 && _frames[_frameCount - 1].Depth > depth)
            _frameCount--;
    }

    #endregion

    #region Calls

    /// <summary>Calls the function with the arguments and returns all its results (empty on a released handle).</summary>
    /// <exception cref="LuaException">A Lua error, with the Lua traceback.</exception>
    /// <exception cref="ObjectDisposedException">The state is closed.</exception>
    public object?[] Call(params object?[] args)
    {
        LuaState? s = CallState;
        if (s is null)
            return [];
        s.Room(args.Length + PushRoom + 2);
        int mark = Prepare(s);
        foreach (object? a in args)
            s.PushCore(a);
        s.PCallAt(mark + 1);
        return s.PopResults(mark, handlerBelow: true);
    }

    /// <summary>Calls the function with the arguments and converts its first result, read from the stack.</summary>
    internal TResult CallForFirst<TResult>(object?[] args)
    {
        LuaState? s = CallState;
        if (s is null)
            return default!;
        s.Room(args.Length + PushRoom + 2);
        int mark = Prepare(s);
        foreach (object? a in args)
            s.PushCore(a);
        return Result<TResult>(s, mark);
    }

    /// <summary>Calls the function with no arguments, dropping the results.</summary>
    public void Invoke()
    {
        LuaState? s = CallState;
        if (s is null)
            return;
        int mark = Prepare(s);
        Run(s, mark);
    }

    public void Invoke<T1>(T1 a1)
    {
        LuaState? s = CallState;
        if (s is null)
            return;
        int mark = Prepare(s);
        s.PushCore(a1);
        Run(s, mark);
    }

    public void Invoke<T1, T2>(T1 a1, T2 a2)
    {
        LuaState? s = CallState;
        if (s is null)
            return;
        int mark = Prepare(s);
        s.PushCore(a1);
        s.PushCore(a2);
        Run(s, mark);
    }

    public void Invoke<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        LuaState? s = CallState;
        if (s is null)
            return;
        int mark = Prepare(s);
        s.PushCore(a1);
        s.PushCore(a2);
        s.PushCore(a3);
        Run(s, mark);
    }

    public void Invoke<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        LuaState? s = CallState;
        if (s is null)
            return;
        int mark = Prepare(s);
        s.PushCore(a1);
        s.PushCore(a2);
        s.PushCore(a3);
        s.PushCore(a4);
        Run(s, mark);
    }

    /// <summary>Calls the function and returns its first result converted to <typeparamref name="TResult"/>.</summary>
    public TResult Func<TResult>()
    {
        LuaState? s = CallState;
        if (s is null)
            return default!;
        int mark = Prepare(s);
        return Result<TResult>(s, mark);
    }

    public TResult Func<T1, TResult>(T1 a1)
    {
        LuaState? s = CallState;
        if (s is null)
            return default!;
        int mark = Prepare(s);
        s.PushCore(a1);
        return Result<TResult>(s, mark);
    }

    public TResult Func<T1, T2, TResult>(T1 a1, T2 a2)
    {
        LuaState? s = CallState;
        if (s is null)
            return default!;
        int mark = Prepare(s);
        s.PushCore(a1);
        s.PushCore(a2);
        return Result<TResult>(s, mark);
    }

    public TResult Func<T1, T2, T3, TResult>(T1 a1, T2 a2, T3 a3)
    {
        LuaState? s = CallState;
        if (s is null)
            return default!;
        int mark = Prepare(s);
        s.PushCore(a1);
        s.PushCore(a2);
        s.PushCore(a3);
        return Result<TResult>(s, mark);
    }

    public TResult Func<T1, T2, T3, T4, TResult>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        LuaState? s = CallState;
        if (s is null)
            return default!;
        int mark = Prepare(s);
        s.PushCore(a1);
        s.PushCore(a2);
        s.PushCore(a3);
        s.PushCore(a4);
        return Result<TResult>(s, mark);
    }

    // Stack after: mark | handler | function
    private int Prepare(LuaState s)
    {
        s.ReleasePendingHandles();
        s.Room(2 + 4 * PushRoom);
        int mark = lua_gettop(s.L);
        s.PushErrorHandler();
        s.PushRef(Reference);
        return mark;
    }

    private static void Run(LuaState s, int mark)
    {
        s.PCallAt(mark + 1);
        lua_settop(s.L, mark);
    }

    private static TResult Result<TResult>(LuaState s, int mark)
    {
        s.PCallAt(mark + 1);
        try
        {
            return lua_gettop(s.L) > mark + 1 ? s.To<TResult>(mark + 2) : LuaConvert.ChangeType<TResult>(null);
        }
        finally
        {
            lua_settop(s.L, mark);
        }
    }

    #endregion
}
