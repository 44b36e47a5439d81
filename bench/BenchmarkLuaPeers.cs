/*
 * Compares two Lua runtimes by running one shared script in both and timing the same calls through
 * each. Setup loads the native library and both states in a fixed order, runs the script in each,
 * keeps the functions it looks up, and checks that both sides agree before anything is timed. The
 * benchmarks then only invoke those cached functions, on one host object per side. Most work
 * happens inside Lua loops, so a single call from C# covers many calls back into the host.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Lua;

namespace Bench;

/// <summary>
/// The binding over LuaJIT (the baseline) against NLua (Lua 5.4) doing the same work: calls from Lua into host methods
/// (0, 2 and 4 numbers, one string, one host object), property reads from Lua and a call from C# into a Lua function.
/// Each Lua-side benchmark runs <see cref="N"/> calls in a Lua loop; figures are per call.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BenchmarkLuaPeers
{
    /// <summary>
    /// Used both as the loop count passed to Lua and as OperationsPerInvoke, so the two cannot
    /// drift apart. The one C# call that starts a loop adds only 1/10,000 of its cost to each
    /// figure.
    /// </summary>
    private const int N = 10_000;

    /// <summary>
    /// The loops add up what the host returns so that Setup can compare the sums of both runtimes.
    /// m0 has nothing to sum, which is why its calls are counted on the host object instead. Setup
    /// finds these functions by name.
    /// </summary>
    private const string Loops = """
        function m0(o, n) for i = 1, n do o:M0() end end
        function m2(o, n) local s = 0 for i = 1, n do s = s + o:M2(i, 2) end return s end
        function m4(o, n) local s = 0 for i = 1, n do s = s + o:M4(i, 2, 3, 4) end return s end
        function text(o, n) local s = 0 for i = 1, n do s = s + o:Text("hello") end return s end
        function other(o, n) local s = 0 for i = 1, n do s = s + o:Other(o) end return s end
        function prop(o, n) local s = 0 for i = 1, n do s = s + o.Value end return s end
        function add(a, b) return a + b end
        """;

    /// <summary>
    /// One object per runtime, so each side's call count can be checked on its own.
    /// </summary>
    private readonly LuaBenchTarget _target = new(), _nTarget = new();
    private LuaState _lua = null!;
    private LuaFunction _m0 = null!, _m2 = null!, _m4 = null!, _text = null!, _other = null!, _prop = null!, _add = null!;
    private NLua.Lua _nlua = null!;
    private NLua.LuaFunction _nm0 = null!, _nm2 = null!, _nm4 = null!, _ntext = null!, _nother = null!, _nprop = null!, _nadd = null!;

    [System.Runtime.InteropServices.DllImport("libc.so.6", EntryPoint = "dlopen")]
    private static extern IntPtr DlOpen([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string file, int mode);

    [GlobalSetup]
    public void Setup()
    {
        // Both Lua libraries export lua_* symbols, and LuaJIT's are global: NLua's Lua 5.4 must bind its own calls
        // to itself (RTLD_NOW) before LuaJIT is loaded, or it would call into LuaJIT.
        string lua54 = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "liblua54.so");
        // A missing file skips the load and leaves NLua to find its library itself; only a file
        // that exists but does not load stops the run. The handle is not kept, so the library
        // stays loaded until the process ends.
        if (File.Exists(lua54) && DlOpen(lua54, 2) == IntPtr.Zero)
            throw new InvalidOperationException("cannot load " + lua54);
        _nlua = new NLua.Lua();

        _lua = new LuaState();
        _lua.RegisterType(typeof(LuaBenchTarget));
        _lua.DoString(Loops);
        _m0 = _lua.GetFunction("m0")!;
        _m2 = _lua.GetFunction("m2")!;
        _m4 = _lua.GetFunction("m4")!;
        _text = _lua.GetFunction("text")!;
        _other = _lua.GetFunction("other")!;
        _prop = _lua.GetFunction("prop")!;
        _add = _lua.GetFunction("add")!;

        _nlua.DoString(Loops);
        _nm0 = _nlua.GetFunction("m0");
        _nm2 = _nlua.GetFunction("m2");
        _nm4 = _nlua.GetFunction("m4");
        _ntext = _nlua.GetFunction("text");
        _nother = _nlua.GetFunction("other");
        _nprop = _nlua.GetFunction("prop");
        _nadd = _nlua.GetFunction("add");

        // Runs while both targets are fresh, since the check wants a count of exactly 100 on each.
        _m0.Invoke(_target, 100);
        _nm0.Call(_nTarget, 100);
        BenchmarkLua.Check(_target.Calls == 100 && _nTarget.Calls == 100, "M0 calls");
        Same(_m2, _nm2, "M2");
        Same(_m4, _nm4, "M4");
        Same(_text, _ntext, "string argument");
        Same(_other, _nother, "object argument");
        Same(_prop, _nprop, "property");
        BenchmarkLua.Check(LuaJit_HostToLua() == Convert.ToDouble(NLua_HostToLua()), "Lua function result");
    }

    /// <summary>
    /// Runs 100 iterations on each side and compares the results exactly. Lua 5.4 can return an
    /// integer where LuaJIT has only doubles, so NLua's boxed result is converted first. The
    /// function must return a value, because element 0 of NLua's result array is read.
    /// </summary>
    private void Same(LuaFunction mine, NLua.LuaFunction theirs, string what) =>
        BenchmarkLua.Check(mine.Func<LuaBenchTarget, int, double>(_target, 100) == Convert.ToDouble(theirs.Call(_nTarget, 100)[0]), what);

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _nlua.Dispose();
    }

    /// <summary>
    /// Each category has its own baseline, so a ratio compares NLua with LuaJIT on the same kind of
    /// call.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("M0")]
    public void LuaJit_LuaToHost_0() => _m0.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("M0")]
    public void NLua_LuaToHost_0() => _nm0.Call(_nTarget, N);

    /// <summary>
    /// The sum is dropped here; Setup has already compared it.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("M2")]
    public void LuaJit_LuaToHost_2Numbers() => _m2.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("M2")]
    public void NLua_LuaToHost_2Numbers() => _nm2.Call(_nTarget, N);

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("M4")]
    public void LuaJit_LuaToHost_4Numbers() => _m4.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("M4")]
    public void NLua_LuaToHost_4Numbers() => _nm4.Call(_nTarget, N);

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("String")]
    public void LuaJit_LuaToHost_String() => _text.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("String")]
    public void NLua_LuaToHost_String() => _ntext.Call(_nTarget, N);

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Object")]
    public void LuaJit_LuaToHost_HostObject() => _other.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Object")]
    public void NLua_LuaToHost_HostObject() => _nother.Call(_nTarget, N);

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Property")]
    public void LuaJit_PropertyRead() => _prop.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Property")]
    public void NLua_PropertyRead() => _nprop.Call(_nTarget, N);

    /// <summary>
    /// One invocation is one call, so there is no OperationsPerInvoke. The result, 3, is returned
    /// so the call cannot be optimised away.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("HostToLua")]
    public double LuaJit_HostToLua() => _add.Func<double, double, double>(1, 2);

    /// <summary>
    /// Passes 1.0 and 2.0 because there are no type arguments here to turn integers into doubles.
    /// Both are boxed into an argument array, and that counts in the measured allocations.
    /// </summary>
    [Benchmark, BenchmarkCategory("HostToLua")]
    public object NLua_HostToLua() => _nadd.Call(1.0, 2.0)[0];
}
