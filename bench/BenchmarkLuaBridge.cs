using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Lua;
using QxLua;

namespace Bench;

/// <summary>
/// The Lua bridge's crossings beside the binding's own calls doing the same work. A trigger of the event centre with
/// 100 Lua listeners (one callback on each of 100 targets) beside 100 direct calls of the same Lua functions with the
/// same argument object; and a call through a delegate the dynamic delegate factory made from a Lua function beside the
/// typed call of that function (the call of <c>BenchmarkLua.LuaJit_HostToLua</c>). The set-up checks that both sides of
/// each pair do the same work.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BenchmarkLuaBridge
{
    private const int Listeners = 100;

    private LuaState _lua = null!;
    private EventCenter _center = null!;
    private LuaFunction[] _direct = null!;
    private EventListArgs _args = null!;
    private object?[] _triggerArgs = null!;
    private LuaFunction _half = null!;
    private Func<float, float> _halfDelegate = null!;

    [GlobalSetup]
    public void Setup()
    {
        _lua = new LuaState(LuaLibraries.Scripts);
        DynamicDelegateFactory.Install();
        _lua.RegisterTypes(typeof(EventCenter), typeof(EventListArgs), typeof(EventNotifyCallback));
        _center = new EventCenter();
        _lua["center"] = _center;
        _lua.DoString("""
            count = 0
            listeners = {}
            for i = 1, 100 do
              local f = function(a) count = count + a.Length end
              listeners[i] = f
              center:listen("evt", f, {})
            end
            function half(x) return x / 2 end
            """);
        var table = (LuaTable)_lua["listeners"]!;
        _direct = table.ToArray().Cast<LuaFunction>().ToArray();
        _args = EventListArgs.NewInstance(1.0);
        _triggerArgs = [1.0];
        _half = _lua.GetFunction("half")!;
        _halfDelegate = LuaDelegates.Create<Func<float, float>>(_half)!;

        double before = Count();
        Trigger();
        double byTrigger = Count() - before;
        Direct();
        double byDirect = Count() - before - byTrigger;
        if (byTrigger != Listeners || byDirect != Listeners)
            throw new InvalidOperationException("the trigger reached " + byTrigger + " listeners, the direct calls " + byDirect);
        if (DynamicDelegate() != TypedCall() || TypedCall() != 1.5f)
            throw new InvalidOperationException("the delegate and the typed call disagree");
    }

    private double Count() => (double)_lua["count"]!;

    [Benchmark(Baseline = true), BenchmarkCategory("Event")]
    public void Direct()
    {
        LuaFunction[] fs = _direct;
        for (int i = 0; i < fs.Length; i++)
            fs[i].Invoke(_args);
    }

    [Benchmark, BenchmarkCategory("Event")]
    public void Trigger() => _center.trigger("evt", _triggerArgs);

    [Benchmark(Baseline = true), BenchmarkCategory("Delegate")]
    public float TypedCall() => _half.Func<float, float>(3f);

    [Benchmark, BenchmarkCategory("Delegate")]
    public float DynamicDelegate() => _halfDelegate(3f);

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();
}
