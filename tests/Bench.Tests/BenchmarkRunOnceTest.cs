using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tests.Shared;

namespace Bench.Tests;

/// <summary>
/// Every benchmark of the bench assembly runs its set-up and each method once, so a benchmark that throws, or whose set-up
/// finds its two sides disagreeing, fails the tests long before anyone measures with it. Classes are found by reflection:
/// a benchmark added later is covered without a change here. Some benchmarks open a window, hence the display.
/// </summary>
public class BenchmarkRunOnceTest
{
    public static TheoryData<string> Classes()
    {
        var data = new TheoryData<string>();
        foreach (Type type in BenchmarkPlan.BenchmarkClasses(typeof(Program).Assembly))
            data.Add(type.FullName!);
        return data;
    }

    [WindowTheory]
    [MemberData(nameof(Classes))]
    public void EveryBenchmarkOfTheClassRunsOnce(string benchmarkClass)
    {
        Type type = typeof(Program).Assembly.GetType(benchmarkClass, throwOnError: true)!;
        BenchmarkPlan.RunOnce(type);
    }

    [Fact]
    public void TheBenchAssemblyHasBenchmarksAndTheyAreFound() =>
        Assert.Contains(typeof(BenchmarkFrame), BenchmarkPlan.BenchmarkClasses(typeof(Program).Assembly));

    /// <summary>
    /// NLua's Lua 5.4 and LuaJIT export the same lua_* symbols and LuaJIT's are global: the Lua benchmark loads Lua 5.4
    /// (binding its calls to itself) before LuaJIT. In one test process another benchmark may load LuaJIT first, so the
    /// library is loaded here, before any test.
    /// </summary>
    [ModuleInitializer]
    internal static void LoadLua54First()
    {
        string lua54 = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "liblua54.so");
        if (File.Exists(lua54) && DlOpen(lua54, RtldNow) == IntPtr.Zero)
            throw new InvalidOperationException("cannot load " + lua54);
    }

    private const int RtldNow = 2; // bind every call at load time, while only Lua 5.4 itself offers them

    [DllImport("libc.so.6", EntryPoint = "dlopen")]
    private static extern IntPtr DlOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);
}
