/*
 * Binds the native Lua library through P/Invoke, with the constants those calls take or return and
 * two small index helpers. Touching a static method here first runs the static constructor, which
 * has the library loaded before a binding is resolved. After that the class holds no state:
 * everything lives behind the lua_State pointer and on its stack, where callers push arguments,
 * call, check the returned status and pop. CollectorGate drives the collector through lua_gc_mode,
 * and HostFunctions reads its upvalue and the panic message here.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua.Native;

/// <summary>
/// LuaJIT's C interface (the Lua 5.1 API plus <c>luaJIT_setmode</c>). Raw and unchecked: callers keep the stack
/// balanced and never call a function that can raise a Lua error while managed frames lie between it and the
/// catching <c>lua_pcall</c>.
/// </summary>
/// <remarks>
/// Functions marked <see cref="SuppressGCTransitionAttribute"/> run no Lua code and never call back into managed code
/// (the state's allocator is machine code, <see cref="HostTrampolines.Allocator"/>); everything else keeps the normal
/// transition.
/// </remarks>
internal static unsafe class LuaApi
{
    public const string Library = "libluajit-5.1.so.2";

    /// <summary>
    /// Pseudo-indices name places outside the stack, so pushing and popping never shifts them as it
    /// does relative indices such as -1.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_ENVIRONINDEX = -10001;
    public const int LUA_GLOBALSINDEX = -10002;
    /// <summary>
    /// As nresults of lua_pcall this keeps every result, so the caller must compare lua_gettop
    /// before and after to learn how many came back.
    /// </summary>
    public const int LUA_MULTRET = -1;

    /// <summary>
    /// Results of lua_pcall, lua_resume and luaL_loadbuffer. LUA_YIELD is not a failure; from
    /// LUA_ERRRUN upwards the error value is on top of the stack.
    /// </summary>
    public const int LUA_OK = 0, LUA_YIELD = 1, LUA_ERRRUN = 2, LUA_ERRSYNTAX = 3, LUA_ERRMEM = 4, LUA_ERRERR = 5;

    /// <summary>
    /// LUA_TNONE means the index lies above the top of the stack, which differs from a slot that
    /// holds nil. LUA_TCDATA is LuaJIT's own type, for FFI values.
    /// </summary>
    public const int LUA_TNONE = -1, LUA_TNIL = 0, LUA_TBOOLEAN = 1, LUA_TLIGHTUSERDATA = 2, LUA_TNUMBER = 3,
        LUA_TSTRING = 4, LUA_TTABLE = 5, LUA_TFUNCTION = 6, LUA_TUSERDATA = 7, LUA_TTHREAD = 8, LUA_TCDATA = 10;

    /// <summary>
    /// LUA_GCCOUNT answers in whole kilobytes and LUA_GCCOUNTB gives the remaining bytes: 3 and 512
    /// mean 3 * 1024 + 512 = 3584 bytes.
    /// </summary>
    public const int LUA_GCSTOP = 0, LUA_GCRESTART = 1, LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3, LUA_GCCOUNTB = 4,
        LUA_GCSTEP = 5, LUA_GCSETPAUSE = 6, LUA_GCSETSTEPMUL = 7;

    /// <summary>
    /// The low bits choose what to act on and the rest are flags, combined with OR: engine with on
    /// is 0x0100, engine with off is 0.
    /// </summary>
    public const int LUAJIT_MODE_ENGINE = 0, LUAJIT_MODE_FLUSH = 0x0200, LUAJIT_MODE_OFF = 0x0000, LUAJIT_MODE_ON = 0x0100;

    /// <summary>
    /// Upvalues count from 1 and lie just below the globals index: 1 gives -10003. Passing 0 would
    /// name the globals table instead.
    /// </summary>
    public static int UpvalueIndex(int i) => LUA_GLOBALSINDEX - i;

    /// <summary>
    /// An explicit static constructor makes the runtime run this before the first static method
    /// call, so no binding is looked up before the load. Reading a constant does not trigger it.
    /// </summary>
    static LuaApi() => LuaNativeLibrary.EnsureLoaded();

    // State
    [DllImport(Library, ExactSpelling = true)] public static extern IntPtr luaL_newstate();
    /// <summary>
    /// LuaJIT hands ud back to f on every allocation, so what it points to must outlive the state.
    /// Returns zero when the state cannot be made.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern IntPtr lua_newstate(IntPtr f, IntPtr ud);

    // Hooks: LuaJIT allows setting one from another thread (the watchdog's case).
    public const int LUA_MASKCOUNT = 1 << 3;
    /// <summary>
    /// With LUA_MASKCOUNT, func runs after every count instructions; a zero mask or null func
    /// removes the hook.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_sethook(IntPtr L, IntPtr func, int mask, int count);
    [DllImport(Library, ExactSpelling = true)] public static extern void luaL_where(IntPtr L, int level);
    /// <summary>
    /// Returns 0 when level is deeper than the call stack, leaving ar unfit for lua_getinfo. The
    /// buffer must be at least the size of the native lua_Debug.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_getstack(IntPtr L, int level, byte* ar);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_getinfo(IntPtr L, byte* what, byte* ar);
    /// <summary>
    /// Runs the remaining finalisers, which may call host functions, hence the full transition.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_close(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern IntPtr lua_atpanic(IntPtr L, IntPtr panicf);
    [DllImport(Library, ExactSpelling = true)] public static extern void luaL_openlibs(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaJIT_setmode(IntPtr L, int idx, int mode);
    [DllImport(Library, ExactSpelling = true)] public static extern IntPtr lua_newthread(IntPtr L);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_resume(IntPtr L, int narg);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_status(IntPtr L);

    // Stack
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    /// <summary>
    /// A negative idx counts from the top, so -1 changes nothing and -2 drops one value; raising
    /// the top fills the new slots with nil.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_remove(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_replace(IntPtr L, int idx);
    // Grows the stack at most (a reallocation), never runs Lua code.
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_checkstack(IntPtr L, int sz);
    /// <summary>
    /// Both threads must belong to the same global state, and the target needs room for n values.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    // Reading
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    /// <summary>
    /// Also true for a string that converts to a number; compare lua_type to tell them apart.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_isnumber(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int idx1, int idx2);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx);
    /// <summary>
    /// Gives 0 for a value that is not convertible, the same as for a real 0.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern nint lua_tointeger(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    // May convert a number in place (allocating a string), so it keeps the full transition.
    [DllImport(Library, ExactSpelling = true)] public static extern byte* lua_tolstring(IntPtr L, int idx, out nuint len);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern nuint lua_objlen(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);

    // Pushing
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_pushlightuserdata(IntPtr L, IntPtr p);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);
    /// <summary>
    /// Pops n values from the stack as the upvalues; DispatchUpvalue expects the function's number
    /// as the first.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_pushcclosure(IntPtr L, IntPtr fn, int n);
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_pushthread(IntPtr L);

    // Tables and metatables (raw access only: these never run metamethods)
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_rawget(IntPtr L, int idx);
    /// <summary>
    /// Pushes one value even when the entry is missing (nil), so the caller has one to pop either
    /// way.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern void lua_rawgeti(IntPtr L, int idx, int n);
    /// <summary>
    /// Pops key and value. A nil or NaN key raises an error, so callers must rule it out first.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_rawseti(IntPtr L, int idx, int n);
    [DllImport(Library, ExactSpelling = true)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Library, ExactSpelling = true)] public static extern void* lua_newuserdata(IntPtr L, nuint size);
    /// <summary>
    /// Pushes nothing when it returns 0, so pop only after a nonzero result.
    /// </summary>
    [DllImport(Library, ExactSpelling = true), SuppressGCTransition] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_setmetatable(IntPtr L, int idx);
    /// <summary>
    /// Pops the key and pushes the next pair, or nothing when it returns 0. Don't use lua_tolstring
    /// on a numeric key during the walk: the conversion in place confuses the next step.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_next(IntPtr L, int idx);

    // Calls, chunks, garbage collector, references
    [DllImport(Library, ExactSpelling = true)] public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [DllImport(Library, ExactSpelling = true)] public static extern int luaL_loadbuffer(IntPtr L, byte* buff, nuint sz, byte* name);
    // Only for what never collects: stop, restart, count (collecting runs finalisers, so it goes through a protected call).
    [DllImport(Library, EntryPoint = "lua_gc", ExactSpelling = true), SuppressGCTransition] public static extern int lua_gc_mode(IntPtr L, int what, int data);
    /// <summary>
    /// Pops the value and returns its key in table t, to be released once with luaL_unref; nil is
    /// not stored and gives a fixed negative reference.
    /// </summary>
    [DllImport(Library, ExactSpelling = true)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Library, ExactSpelling = true)] public static extern void luaL_unref(IntPtr L, int t, int r);

    /// <summary>
    /// Popping 2 becomes lua_settop(L, -3), and 0 becomes -1, which leaves the stack alone. n must
    /// not exceed the number of values present.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);
}
