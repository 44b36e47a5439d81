using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Lua.Native;

/// <summary>
/// The one native entry point through which Lua calls every host function. Each pushed host function is a C closure
/// of <see cref="Dispatch"/> whose upvalue is its slot here.
/// </summary>
/// <remarks>
/// LuaJIT raises errors by unwinding the native stack, which must never cross a managed frame. So a host function
/// never raises: <see cref="Dispatch"/> catches every exception and hands its text to the state, which marks it for
/// the Lua wrapper around the function; the wrapper raises it with <c>error()</c> once the C function has returned.
/// </remarks>
internal static unsafe class HostFunctions
{
    internal sealed class Entry(LuaState state, LuaHostFunction function)
    {
        public readonly LuaState State = state;
        public readonly LuaHostFunction Function = function;
    }

    private static readonly object s_lock = new();
    private static readonly Stack<int> s_free = new();
    private static Entry?[] s_entries = new Entry?[1024];
    private static int s_count = 1; // slot 0 is never used

    /// <summary>How deeply host functions may nest (Lua calling the host calling Lua …), as Lua's own C-call limit.</summary>
    public const int MaxDepth = 200;

    public static readonly IntPtr DispatchPointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Dispatch;
    public static readonly IntPtr PanicPointer = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Panic;

    public static int Add(LuaState state, LuaHostFunction function)
    {
        lock (s_lock)
        {
            int id = s_free.Count > 0 ? s_free.Pop() : s_count++;
            if (id >= s_entries.Length)
            {
                var grown = new Entry?[s_entries.Length * 2];
                Array.Copy(s_entries, grown, s_entries.Length);
                s_entries = grown;
            }
            s_entries[id] = new Entry(state, function);
            return id;
        }
    }

    public static void Remove(IEnumerable<int> ids)
    {
        lock (s_lock)
        {
            foreach (int id in ids)
            {
                s_entries[id] = null;
                s_free.Push(id);
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Dispatch(IntPtr L)
    {
        int id = (int)LuaApi.lua_tointeger(L, LuaApi.UpvalueIndex(1));
        Entry?[] entries = s_entries;
        Entry? entry = (uint)id < (uint)entries.Length ? entries[id] : null;
        if (entry is null)
            return 0;
        LuaState state = entry.State;
        IntPtr previous = state.L;
        state.L = L;
        bool closed = state.Gate.Close();
        try
        {
            // A fixed limit, so that Lua → host → Lua recursion ends in a Lua error well before any thread's stack does.
            if (state.HostDepth >= MaxDepth)
                return state.ReportHostError(new LuaException("C stack overflow"));
            state.HostDepth++;
            try
            {
                return entry.Function(state);
            }
            finally
            {
                state.HostDepth--;
            }
        }
        catch (Exception e)
        {
            return state.ReportHostError(e);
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
