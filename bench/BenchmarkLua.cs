using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Lua;

namespace Bench;

/// <summary>The object scripts call in the Lua benchmarks.</summary>
public sealed class LuaBenchTarget
{
    public double Value { get; set; } = 1;

    public int Calls;

    public void M0() => Calls++;

    public double M2(double a, double b) => a + b;

    public double M4(double a, double b, double c, double d) => a + b + c + d;

    public int Text(string s) => s.Length;

    public int Other(LuaBenchTarget o) => 1;

    public double Sum(double x, double y) => x + y;

    // The same members with a call inside, as most engine members have: they take the C API path, not fast calls.

    public void M0Out() => Touch();

    public double M2Out(double a, double b) => Sum(a, b);

    public double ValueOut => Read();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void Touch() => Calls++;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private double Read() => Value;

    /// <summary>A Lua table read through a handle lent for the call.</summary>
    public double TakeTable([LuaBorrowed] LuaTable t) => Sum(t.Get<double>("x"), t.Get<double>("y"));

    /// <summary>A Lua table converted to a struct on the way in.</summary>
    public double TakeVector(System.Numerics.Vector2 v) => Sum(v.X, v.Y);
}

/// <summary>
/// Lua → host crossings of the binding against the floor: hand-written C functions registered straight on the same
/// LuaJIT (<see cref="LuaFloor"/>). Each benchmark runs <see cref="N"/> calls in one Lua loop; figures are per call.
/// The same Lua loops run over a floor object and over a binding object. <c>M0</c>, <c>M2</c> and <c>Value</c> are
/// leaf members (fast calls through the FFI); the <c>_CApi</c> rows call members with a call inside, which take the
/// binding's C functions.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BenchmarkLua
{
    private const int N = 10_000;

    private const string Loops = """
        function m0(o, n) for i = 1, n do o:M0() end end
        function m2(o, n) local s = 0 for i = 1, n do s = s + o:M2(i, 2) end return s end
        function prop(o, n) local s = 0 for i = 1, n do s = s + o.Value end return s end
        function m0out(o, n) for i = 1, n do o:M0Out() end end
        function m2out(o, n) local s = 0 for i = 1, n do s = s + o:M2Out(i, 2) end return s end
        function propout(o, n) local s = 0 for i = 1, n do s = s + o.ValueOut end return s end
        function take(o, n) local s = 0 for i = 1, n do s = s + o:TakeTable({ x = i, y = 2 }) end return s end
        function takevector(o, n) local s = 0 for i = 1, n do s = s + o:TakeVector({ x = i, y = 2 }) end return s end
        function takefloor(o, n) local s = 0 for i = 1, n do s = s + o:Take({ x = i, y = 2 }) end return s end
        -- Cast once: the compiler specialises a call through a function pointer held in an upvalue.
        local sum = require("ffi").cast("double (*)(double, double)", floorSum)
        function takeffi(n) local s = 0 for i = 1, n do local t = { x = i, y = 2 } s = s + sum(t.x, t.y) end return s end
        """;

    private readonly LuaBenchTarget _target = new(), _floorTarget = new();
    private LuaState _lua = null!;
    private LuaFunction _m0Out = null!, _m2Out = null!, _propOut = null!;
    private LuaFunction _m0 = null!, _m2 = null!, _prop = null!, _take = null!, _takeVector = null!, _takeFloor = null!, _takeFfi = null!;
    private object _floorMethods = null!, _floorProp = null!, _object = null!;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new LuaState();
        _lua.RegisterType(typeof(LuaBenchTarget));
        LuaFloor.Install(_lua);
        LuaFloor.SetMethodsObject(_lua, "floorMethods", _floorTarget);
        LuaFloor.SetPropertyObject(_lua, "floorProp", _floorTarget);
        LuaFloor.SetSumPointer(_lua, "floorSum", _floorTarget);
        _lua["target"] = _target;
        _lua.DoString(Loops);
        _m0 = _lua.GetFunction("m0")!;
        _m2 = _lua.GetFunction("m2")!;
        _prop = _lua.GetFunction("prop")!;
        _take = _lua.GetFunction("take")!;
        _m0Out = _lua.GetFunction("m0out")!;
        _m2Out = _lua.GetFunction("m2out")!;
        _propOut = _lua.GetFunction("propout")!;
        _takeVector = _lua.GetFunction("takevector")!;
        _takeFloor = _lua.GetFunction("takefloor")!;
        _takeFfi = _lua.GetFunction("takeffi")!;
        _floorMethods = _lua["floorMethods"]!;
        _floorProp = _lua["floorProp"]!;
        _object = _lua["target"]!;

        // Both sides do the same work.
        _m0.Invoke(_floorMethods, 100);
        _m0.Invoke(_object, 100);
        Check(_floorTarget.Calls == 100 && _target.Calls == 100, "M0 calls");
        _m0Out.Invoke(_object, 100);
        Check(_target.Calls == 200, "M0 calls through the C API");
        Check(_m2.Func<object, int, double>(_floorMethods, 100) == _m2Out.Func<object, int, double>(_object, 100), "M2 sums through the C API");
        Check(_prop.Func<object, int, double>(_floorProp, 100) == _propOut.Func<object, int, double>(_object, 100), "property sums through the C API");
        Check(_m2.Func<object, int, double>(_floorMethods, 100) == _m2.Func<object, int, double>(_object, 100), "M2 sums");
        Check(_prop.Func<object, int, double>(_floorProp, 100) == _prop.Func<object, int, double>(_object, 100), "property sums");
        Check(_takeFloor.Func<object, int, double>(_floorMethods, 100) == _take.Func<object, int, double>(_object, 100), "table sums");
        Check(_takeFloor.Func<object, int, double>(_floorMethods, 100) == _takeVector.Func<object, int, double>(_object, 100), "table-to-struct sums");
        Check(_takeFloor.Func<object, int, double>(_floorMethods, 100) == _takeFfi.Func<int, double>(100), "table sums through the FFI");
    }

    internal static void Check(bool same, string what)
    {
        if (!same)
            throw new InvalidOperationException("The two sides of the benchmark disagree: " + what);
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("M0")]
    public void Floor_M0() => _m0.Invoke(_floorMethods, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("M0")]
    public void Binding_M0() => _m0.Invoke(_object, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("M0")]
    public void Binding_M0_CApi() => _m0Out.Invoke(_object, N);

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("M2")]
    public double Floor_M2() => _m2.Func<object, int, double>(_floorMethods, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("M2")]
    public double Binding_M2() => _m2.Func<object, int, double>(_object, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("M2")]
    public double Binding_M2_CApi() => _m2Out.Func<object, int, double>(_object, N);

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Property")]
    public double Floor_Property() => _prop.Func<object, int, double>(_floorProp, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Property")]
    public double Binding_Property() => _prop.Func<object, int, double>(_object, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Property")]
    public double Binding_Property_CApi() => _propOut.Func<object, int, double>(_object, N);

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Table")]
    public double Floor_Table() => _takeFloor.Func<object, int, double>(_floorMethods, N);

    /// <summary>
    /// The raw FFI call: a C function cannot take a Lua table through the FFI, so the script reads the two fields and
    /// passes the numbers. The table never crosses (LuaJIT's compiler even drops its allocation), so this row is the
    /// cost of the numbers' crossing alone, not a floor of handing over a table: the C-API function stays the baseline.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Table")]
    public double Floor_Table_RawFfi() => _takeFfi.Func<int, double>(N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Table")]
    public double Binding_TableHandle() => _take.Func<object, int, double>(_object, N);

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Table")]
    public double Binding_TableToStruct() => _takeVector.Func<object, int, double>(_object, N);
}
