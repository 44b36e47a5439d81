/*
 * Times one allocation-heavy Lua function, churn, in two LuaJIT states that live side by side: one
 * owned by the binding, one opened through direct C calls. Setup loads the same text into both and
 * runs each side once to compare the results. Each benchmark then makes one call of churn with N;
 * the bare side works the Lua stack by hand and must leave it empty.
 */
using System.Runtime.InteropServices;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Lua;

namespace Bench;

/// <summary>
/// The cost of the heap budget's allocator: a chunk that makes many small tables and strings, run in a state of the
/// binding (its own allocator, counting against a budget) beside the same chunk in a bare LuaJIT state with LuaJIT's
/// allocator, both through one protected call. The set-up checks that both give the same result.
/// </summary>
[MemoryDiagnoser]
public unsafe class BenchmarkLuaHeap
{
    private const string Lib = "libluajit-5.1.so.2";

    [DllImport(Lib)] private static extern IntPtr luaL_newstate();
    [DllImport(Lib)] private static extern void luaL_openlibs(IntPtr L);
    [DllImport(Lib)] private static extern int luaL_loadstring(IntPtr L, byte* s);
    [DllImport(Lib)] private static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [DllImport(Lib)] private static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Lib)] private static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Lib)] private static extern void lua_close(IntPtr L);
    [DllImport(Lib)] private static extern void lua_getfield(IntPtr L, int idx, byte* k);
    [DllImport(Lib)] private static extern void lua_pushnumber(IntPtr L, double n);

    /// <summary>
    /// Slots run from 1 to 64, so a table is dropped 64 turns later (i = 1 and i = 65 both use slot
    /// 2) and the collector has garbage to free. The result sums the digits of each i plus one:
    /// 48,894 for n = 10,000.
    /// </summary>
    private const string Chunk = """
        function churn(n)
          local keep, total = {}, 0
          for i = 1, n do
            local t = { i, tostring(i) .. "x", { x = i } }
            keep[i % 64 + 1] = t
            total = total + #t[2]
          end
          return total
        end
        """;

    [Params(10_000)]
    public int N;

    private LuaState _lua = null!;
    private LuaFunction _churn = null!;
    private IntPtr _bare;
    private byte[] _name = null!;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new LuaState(LuaLibraries.Scripts) { MemoryLimit = 1L << 30 };
        if (!_lua.HasMemoryLimit)
            throw new InvalidOperationException("the state has no allocator of its own");
        _lua.DoString(Chunk);
        _churn = _lua.GetFunction("churn")!;
        _bare = luaL_newstate();
        luaL_openlibs(_bare);
        // The C side reads up to a zero byte, hence the terminator. Loading only compiles; the
        // protected call runs the chunk, which defines churn.
        fixed (byte* s = Encoding.UTF8.GetBytes(Chunk + "\0"))
        {
            if (luaL_loadstring(_bare, s) != 0 || lua_pcall(_bare, 0, 0, 0) != 0)
                throw new InvalidOperationException("the bare state did not load the chunk");
        }
        _name = Encoding.UTF8.GetBytes("churn\0");
        if (LuaJitAllocator() != Budgeted())
            throw new InvalidOperationException("the two states disagree");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _churn.Dispose();
        _lua.Dispose();
        lua_close(_bare);
    }

    [Benchmark(Baseline = true)]
    public double LuaJitAllocator()
    {
        fixed (byte* name = _name)
            lua_getfield(_bare, -10002, name);
        lua_pushnumber(_bare, N);
        if (lua_pcall(_bare, 1, 1, 0) != 0)
            throw new InvalidOperationException("churn failed");
        double r = lua_tonumber(_bare, -1);
        // Empties the stack once the result has been read; otherwise each run would leave one more
        // value on it.
        lua_settop(_bare, 0);
        return r;
    }

    [Benchmark]
    public double Budgeted() => _churn.Func<int, double>(N);
}
