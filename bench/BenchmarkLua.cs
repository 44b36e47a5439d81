using BenchmarkDotNet.Attributes;
using Engine.Lua;

namespace Bench;

/// <summary>The object scripts call in the Lua benchmarks.</summary>
public sealed class LuaBenchTarget
{
    public double Value { get; set; } = 1;

    public void M0() { }

    public double M2(double a, double b) => a + b;

    public double M4(double a, double b, double c, double d) => a + b + c + d;

    public int Text(string s) => s.Length;

    public int Other(LuaBenchTarget o) => 1;
}

/// <summary>
/// The binding over LuaJIT against NLua (Lua 5.4) doing the same work: calls from C# into a Lua function, calls from
/// Lua into host methods (0, 2 and 4 numbers, one string, one host object) and property reads from Lua.
/// Each Lua-side benchmark runs <see cref="N"/> calls in a Lua loop; figures are per call.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkLua
{
    private const int N = 10_000;

    private const string Loops = """
        function m0(o, n) for i = 1, n do o:M0() end end
        function m2(o, n) for i = 1, n do o:M2(i, 2) end end
        function m4(o, n) for i = 1, n do o:M4(i, 2, 3, 4) end end
        function text(o, n) for i = 1, n do o:Text("hello") end end
        function other(o, n) for i = 1, n do o:Other(o) end end
        function prop(o, n) local s = 0 for i = 1, n do s = s + o.Value end return s end
        function add(a, b) return a + b end
        """;

    private readonly LuaBenchTarget _target = new();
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
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _lua.Dispose();
        _nlua.Dispose();
    }

    [Benchmark(OperationsPerInvoke = N)]
    public void LuaJit_LuaToHost_0() => _m0.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void NLua_LuaToHost_0() => _nm0.Call(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void LuaJit_LuaToHost_2Numbers() => _m2.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void NLua_LuaToHost_2Numbers() => _nm2.Call(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void LuaJit_LuaToHost_4Numbers() => _m4.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void NLua_LuaToHost_4Numbers() => _nm4.Call(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void LuaJit_LuaToHost_String() => _text.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void NLua_LuaToHost_String() => _ntext.Call(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void LuaJit_LuaToHost_HostObject() => _other.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void NLua_LuaToHost_HostObject() => _nother.Call(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void LuaJit_PropertyRead() => _prop.Invoke(_target, N);

    [Benchmark(OperationsPerInvoke = N)]
    public void NLua_PropertyRead() => _nprop.Call(_target, N);

    [Benchmark]
    public double LuaJit_HostToLua() => _add.Func<double, double, double>(1, 2);

    [Benchmark]
    public object NLua_HostToLua() => _nadd.Call(1.0, 2.0)[0];
}
