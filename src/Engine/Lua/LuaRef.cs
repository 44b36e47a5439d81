using static Engine.Lua.Native.LuaApi;

namespace Engine.Lua;

/// <summary>
/// A handle of one Lua value held in the registry, so that Lua keeps it while the host holds the handle. Base of
/// <see cref="LuaTable"/>, <see cref="LuaFunction"/> and <see cref="LuaThread"/>; used as is for other values
/// (foreign userdata, cdata).
/// </summary>
/// <remarks>
/// <para>Handles of the same Lua value are equal and hash alike (identity of tables, functions, threads and
/// userdata; value of strings and numbers).</para>
/// <para>A handle is reference-counted: <see cref="AddRef"/> adds a holder, <see cref="Dispose"/> removes one, and
/// the last removal releases the reference. A released handle, or one whose state has closed, is dead: its operations
/// do nothing and read nothing. A handle dropped without disposal is released too: its finaliser queues the
/// reference and the state's thread frees it (see <see cref="LuaState.ReleasePendingHandles"/>).</para>
/// </remarks>
public class LuaRef : IDisposable, IEquatable<LuaRef>
{
    private readonly LuaState _state;
    private IntPtr _pointer;
    private int _reference;
    private int _count = 1;

    /// <summary>A dead handle of a table, to be lent (see <see cref="Lend"/>).</summary>
    internal LuaRef(LuaState state)
    {
        _state = state;
        _count = 0;
        Type = LuaType.Table;
    }

    internal unsafe LuaRef(LuaState state, int index)
    {
        _state = state;
        IntPtr L = state.L;
        Type = (LuaType)lua_type(L, index);
        _pointer = lua_topointer(L, index);
        lua_pushvalue(L, index);
        _reference = luaL_ref(L, LUA_REGISTRYINDEX);
    }

    // The registry slot of a handle lent for a borrowed argument (0: not lent). The slot is the state's, reserved for
    // lending: the handle never gives it to the registry's free list, whatever happens to it.
    private int _lentSlot;

    internal bool IsLent => _lentSlot != 0;

    internal int LentSlot => _lentSlot;

    /// <summary>Makes this the handle of the table at <paramref name="index"/> (at <paramref name="address"/>), held in the lending slot <paramref name="slot"/>.</summary>
    internal unsafe void Lend(int index, int slot, IntPtr address)
    {
        IntPtr L = _state.L;
        Type = LuaType.Table; // the lender checked it
        _pointer = address;
        lua_pushvalue(L, index);
        SetLendingSlot(L, LUA_REGISTRYINDEX, slot);
        _lentSlot = slot;
        _count = 1;
        Name = null;
        Volatile.Write(ref _reference, slot);
    }

    /// <summary>
    /// Ends a lending: a handle its member added to becomes an owned handle of its own reference (true); any other
    /// handle is dead from now on (false). The lending slot is free again either way.
    /// </summary>
    internal unsafe bool EndLending()
    {
        IntPtr L = _state.L;
        int slot = _lentSlot;
        bool kept = _reference > 0 && Volatile.Read(ref _count) > 1;
        if (kept)
        {
            Keep(L, slot);
        }
        else
        {
            _count = 0;
            _reference = 0;
            _lentSlot = 0;
        }
        lua_pushboolean(L, 0);
        SetLendingSlot(L, LUA_REGISTRYINDEX, slot); // the table is no longer held for the member
        return kept;
    }

    // Out of line: the reference is made by a call that may allocate, which the common return must not pay for.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Keep(IntPtr L, int slot)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, slot);
        int owned = luaL_ref(L, LUA_REGISTRYINDEX);
        _count--; // the binding's hold
        _lentSlot = 0;
        Volatile.Write(ref _reference, owned);
    }

    // lua_rawseti into a lending slot, which always exists (it holds false when free): nothing is allocated and no Lua
    // code runs, so the call needs no transition.
    [System.Runtime.InteropServices.DllImport(Native.LuaApi.Library, EntryPoint = "lua_rawseti", ExactSpelling = true)]
    [System.Runtime.InteropServices.SuppressGCTransition]
    private static extern void SetLendingSlot(IntPtr L, int idx, int n);

    /// <summary>The kind of the referenced value.</summary>
    public LuaType Type { get; private set; }

    /// <summary>The registry reference number: positive while the handle is alive, 0 once released.</summary>
    public int Reference => _state.IsClosed ? 0 : _reference;

    /// <summary>The registry reference without the check of the state (for callers that checked it).</summary>
    internal int RawReference => _reference;

    /// <summary>True while the reference is held and the state is open.</summary>
    public bool IsAlive => _reference > 0 && !_state.IsClosed;

    /// <summary>The state, or null once the handle is dead.</summary>
    public LuaState? State => IsAlive ? _state : null;

    /// <summary>A name for diagnostics (shown by <see cref="ToString"/>); null when none was given.</summary>
    public string? Name { get; set; }

    /// <summary>Adds a holder: one more <see cref="Dispose"/> is needed before the reference is released.</summary>
    public void AddRef()
    {
        if (IsAlive)
            Interlocked.Increment(ref _count);
    }

    /// <summary>Removes a holder; the last one releases the reference. Safe on any thread and when already dead.</summary>
    public void Dispose()
    {
        if (_reference <= 0 || Interlocked.Decrement(ref _count) > 0)
            return;
        int r = Interlocked.Exchange(ref _reference, 0);
        if (r > 0 && _lentSlot == 0)
            _state.ReleaseReference(r);
        if (_lentSlot == 0)
            GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        int r = _reference;
        if (r > 0 && _lentSlot == 0)
            _state.QueueRelease(r);
    }

    /// <summary>The live state on this thread, or null when the handle is dead.</summary>
    internal LuaState? LiveState
    {
        get
        {
            if (!IsAlive)
                return null;
            _state.CheckAccess();
            return _state;
        }
    }

    /// <summary>
    /// The live state on this thread for a call through the handle: null when the handle was released.
    /// </summary>
    /// <exception cref="ObjectDisposedException">The state is closed: a call cannot run, and must not look as if it did.</exception>
    internal LuaState? CallState
    {
        get
        {
            if (_state.IsClosed)
                throw new ObjectDisposedException(nameof(LuaState), "The Lua state of this " + Type.ToString().ToLowerInvariant() + " handle is closed.");
            return LiveState;
        }
    }

    /// <summary>Pushes the value onto <paramref name="state"/>'s running stack (nil when dead).</summary>
    internal void PushOnto(LuaState state)
    {
        if (!IsAlive)
        {
            lua_pushnil(state.L);
            return;
        }
        if (!ReferenceEquals(state, _state))
            throw new LuaException("a handle of another Lua state cannot be passed to this one");
        lua_rawgeti(state.L, LUA_REGISTRYINDEX, _reference);
    }

    /// <summary>The value read back with the general read (a new handle for tables and functions).</summary>
    public object? GetValue()
    {
        LuaState? s = LiveState;
        if (s is null)
            return null;
        s.PushRef(_reference);
        object? v = s.ToObjectCore(-1);
        s.Pop();
        return v;
    }

    public bool Equals(LuaRef? other)
    {
        if (ReferenceEquals(this, other))
            return true;
        if (other is null || !ReferenceEquals(_state, other._state) || Type != other.Type)
            return false;
        if (_pointer != IntPtr.Zero || other._pointer != IntPtr.Zero)
            return _pointer == other._pointer;
        if (!IsAlive || !other.IsAlive || !_state.OnOwnerThread)
            return false;
        IntPtr L = _state.L;
        lua_rawgeti(L, LUA_REGISTRYINDEX, _reference);
        lua_rawgeti(L, LUA_REGISTRYINDEX, other._reference);
        bool same = lua_rawequal(L, -1, -2) != 0;
        lua_pop(L, 2);
        return same;
    }

    public override bool Equals(object? obj) => obj is LuaRef r && Equals(r);

    public override int GetHashCode() => _pointer != IntPtr.Zero ? _pointer.GetHashCode() : (int)Type;

    /// <summary>The name when one was given, else Lua's text of the value's kind and address ("table: 0x…").</summary>
    public override string ToString() =>
        Name ?? Type.ToString().ToLowerInvariant() + ": 0x" + _pointer.ToString("x8");
}
