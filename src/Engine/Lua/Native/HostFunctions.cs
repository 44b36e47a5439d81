using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua.Native;

/// <summary>
/// The managed entry points through which Lua calls every host function, and the table of those functions by number.
/// </summary>
/// <remarks>
/// LuaJIT raises errors by unwinding the native stack, which must never cross a managed frame. So a host function
/// never raises: the dispatcher catches every exception and hands its text to the state. Where the machine-code stubs
/// of <see cref="HostTrampolines"/> exist, Lua calls the stub of each function, which calls <see cref="DispatchDirect"/>
/// and raises the error with <c>lua_error</c> after the dispatcher has returned. Elsewhere each host function is a C
/// closure of <see cref="DispatchUpvalue"/> (its number in the upvalue) inside a small Lua wrapper that raises the
/// error with <c>error()</c> once the C function has returned.
/// </remarks>
internal static unsafe class HostFunctions
{
    internal sealed class Entry(LuaState state, LuaHostFunction function)
    {
        public readonly LuaState State = state;
        public readonly LuaHostFunction Function = function;
    }

    private static readonly NumberedTable<Entry> s_entries = new(1024);

    /// <summary>How deeply host functions may nest (Lua calling the host calling Lua …), as Lua's own C-call limit.</summary>
    public const int MaxDepth = 200;

    /// <summary>Makes states created from now on use Lua wrappers even where the stubs exist (tests of both paths).</summary>
    internal static bool PreferLuaWrappers;

    public static readonly IntPtr DispatchPointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DispatchUpvalue;
    public static readonly IntPtr DirectDispatchPointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int>)&DispatchDirect;
    public static readonly IntPtr PanicPointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Panic;

    public static int Add(LuaState state, LuaHostFunction function) => s_entries.Add(new Entry(state, function));

    public static void Remove(IEnumerable<int> ids) => s_entries.Remove(ids);

    // Called by the stub of host function `id`: a negative result makes the stub raise the value on top of the stack.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DispatchDirect(IntPtr L, int id) => s_entries[id] is { } entry ? Run(entry, L) : 0;

    // The C closure of a host function inside its Lua wrapper: the upvalue holds the function's number.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DispatchUpvalue(IntPtr L)
    {
        int id = (int)LuaApi.lua_tointeger(L, LuaApi.UpvalueIndex(1));
        return s_entries[id] is { } entry ? Run(entry, L) : 0;
    }

    private static int Run(Entry entry, IntPtr L)
    {
        LuaState state = entry.State;
        IntPtr previous = state.L;
        state.L = L;
        CollectorGate gate = state.Gate;
        bool closed = gate.Close();
        // A fixed limit, so that Lua → host → Lua recursion ends in a Lua error well before any thread's stack does.
        int depth = state.HostDepth;
        if (depth >= MaxDepth)
            return Refuse(state, previous, closed);
        state.HostDepth = depth + 1;
        try
        {
            return entry.Function(state);
        }
        catch (Exception e)
        {
            return state.ReportHostError(e);
        }
        finally
        {
            state.HostDepth = depth;
            if (closed)
                gate.Open();
            state.L = previous;
        }
    }

    private static int Refuse(LuaState state, IntPtr previous, bool closed)
    {
        try
        {
            return state.ReportHostError(new LuaException("C stack overflow"));
        }
        finally
        {
            if (closed)
                state.Gate.Open();
            state.L = previous;
        }
    }

    // An error outside every protected call: LuaJIT exits after this returns, so log what we can and stop here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Panic(IntPtr L)
    {
        string message = "unknown error";
        try
        {
            byte* s = LuaApi.lua_tolstring(L, -1, out nuint len);
            if (s != null)
                message = System.Text.Encoding.UTF8.GetString(s, (int)len);
            Log.Error("Unprotected Lua error (Lua panic): " + message);
        }
        catch
        {
            // Nothing may escape into native code; the process ends below anyway.
        }
        Environment.FailFast("Unprotected Lua error (Lua panic): " + message);
        return 0;
    }
}
