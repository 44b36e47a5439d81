/*
 * Measures what Lua behaviours add to a headless frame, against C# counters and against frames
 * whose Lua objects are inactive. A global setup goes through Start, which brings up the player
 * and hands the scripts to the Lua loader, then attaches Count behaviours and steps three frames
 * to check them before anything is timed. Each benchmark method first puts the scene into its own
 * state through SetEnabled or SetActive, then steps a single frame. Setup, checks and switches all
 * work on the same two lists.
 */
using System.Collections;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using LuaFramework;
using QxFrame;
using QxPlugins.ScriptBinding;

namespace Bench;

/// <summary>A C# behaviour doing what the Lua behaviour of <see cref="BenchmarkLuaBehaviours"/> does: adds one to a field each frame.</summary>
public sealed class CSharpCounter : Behaviour
{
    public int n;

    protected override void Update() => n++;
}

/// <summary>A system manager that brings no services up: the benchmark needs only the Lua manager.</summary>
public sealed class BenchSystemManager : SystemManager
{
    /// <summary>
    /// As an iterator, the body runs only when the enumerator is advanced: systemReady turns true
    /// on the first MoveNext, not when InitSystem is called.
    /// </summary>
    public override IEnumerator InitSystem()
    {
        systemReady = true;
        yield break;
    }
}

/// <summary>
/// One headless frame of <see cref="Count"/> objects: with a Lua behaviour whose <c>Update</c> adds to a field
/// (through the binder, the frame notifier and the proxy), beside as many C# behaviours doing the same (the baseline);
/// and with Lua behaviours that declare no per-frame event, beside an empty frame.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class BenchmarkLuaBehaviours
{
    /// <summary>
    /// Update adds to a field that Awake creates; were Awake skipped, self.n would be nil and the
    /// addition would raise an error.
    /// </summary>
    private const string Counter = """
        local LuaBehaviour = require "LuaBehaviour"
        local Counter = LuaBehaviour.class("Counter")
        function Counter:Awake() self.n = 0 end
        function Counter:Update() self.n = self.n + 1 end
        LuaBehaviour.handles(Counter, "Awake", "Update")
        return Counter
        """;

    private const string Idle = """
        local LuaBehaviour = require "LuaBehaviour"
        local Idle = LuaBehaviour.class("Idle")
        function Idle:Awake() self.n = 0 end
        function Idle:OnDestroy() self.n = -1 end
        LuaBehaviour.handles(Idle, "Awake", "OnDestroy")
        return Idle
        """;

    private EnginePlayer _player = null!;
    private readonly List<ScriptBehaviourBinder> _lua = new();
    private readonly List<CSharpCounter> _csharp = new();

    [Params(1_000, 10_000)]
    public int Count { get; set; } = 1_000;

    private void Start()
    {
        _player = new EnginePlayer(new EnginePlayerOptions { Headless = true });
        new SceneObject("app").AddComponent<BenchSystemManager>();
        QxLuaConfig.InstallProxyCreator();
        AssetBundleLuaLoader loader = AssetBundleLuaLoader.Instance;
        foreach (string file in Directory.EnumerateFiles(RepoFolder("src", "Client", "Content", "lua"), "*.lua"))
            loader.AddScript(Path.GetFileName(file), Protect(File.ReadAllBytes(file)));
        loader.AddScript("Counter.lua", Protect(Encoding.UTF8.GetBytes(Counter)));
        loader.AddScript("Idle.lua", Protect(Encoding.UTF8.GetBytes(Idle)));
        ULuaManager.instance.GetState();
    }

    private void AddLua(string className)
    {
        for (int i = 0; i < Count; i++)
            _lua.Add(LuaBehaviourClassTool.SuperLuaBehaviour(new SceneObject(className + i), className)
                     ?? throw new InvalidOperationException("the class " + className + " did not attach"));
    }

    private void AddCSharp()
    {
        for (int i = 0; i < Count; i++)
            _csharp.Add(new SceneObject("c" + i).AddComponent<CSharpCounter>()!);
    }

    /// <summary>
    /// The cast unboxes, so the Lua field must arrive as exactly a double; a missing n, as before
    /// Awake, would throw here.
    /// </summary>
    private double LuaCount(int i) => (double)((LuaBehaviourProxy)_lua[i].proxy!).luaInstance!["n"]!;

    [GlobalSetup(Targets = [nameof(LuaUpdate), nameof(CSharpUpdate)])]
    public void SetupCounters()
    {
        Start();
        AddLua("Counter");
        AddCSharp();
        _player.StepFrames(3);
        // Awake sets 0 and three frames add 1 each, so both kinds must read 3; a missed or doubled
        // Update stops the run.
        for (int i = 0; i < Count; i++)
            BenchmarkLua.Check(LuaCount(i) == _csharp[i].n && _csharp[i].n == 3, "counts after three frames");
    }

    [GlobalSetup(Targets = [nameof(IdleLuaFrame), nameof(EmptyFrame)])]
    public void SetupIdle()
    {
        Start();
        AddLua("Idle");
        _player.StepFrames(3);
        for (int i = 0; i < Count; i++)
        {
            // Zero shows that Awake ran and that OnDestroy, which writes -1, did not.
            BenchmarkLua.Check(LuaCount(i) == 0, "idle instances made");
            BenchmarkLua.Check(_lua[i].SceneObject.GetComponent<EventNotifier>() is null, "no notifier on an idle behaviour");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ULuaManager.instance.Dispose();
        _lua.Clear();
        _csharp.Clear();
        _player.Dispose();
    }

    // The two kinds share the frame: each method turns the other kind off.
    [Benchmark(Baseline = true), BenchmarkCategory("Update")]
    public void CSharpUpdate()
    {
        SetEnabled(lua: false);
        _player.StepFrame();
    }

    [Benchmark, BenchmarkCategory("Update")]
    public void LuaUpdate()
    {
        SetEnabled(lua: true);
        _player.StepFrame();
    }

    /// <summary>
    /// The Count objects still exist here but are inactive, so the baseline is not a scene without
    /// objects.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Idle")]
    public void EmptyFrame()
    {
        SetActive(false);
        _player.StepFrame();
    }

    [Benchmark, BenchmarkCategory("Idle")]
    public void IdleLuaFrame()
    {
        SetActive(true);
        _player.StepFrame();
    }

    private bool? _luaEnabled;
    private bool? _idleActive;

    private void SetEnabled(bool lua)
    {
        // The field starts as null, which equals neither true nor false, so the first call always
        // walks both lists; later calls with the same value return at once and add next to nothing
        // to the frame.
        if (_luaEnabled == lua)
            return;
        _luaEnabled = lua;
        foreach (ScriptBehaviourBinder b in _lua)
        {
            b.Enabled = lua;
            // The notifier is a component of its own and is switched along with the binder. The
            // lookup relies on each object in _lua having one, so this method belongs with the
            // Counter class, which declares Update.
            b.SceneObject.GetComponent<UpdateNotifier>()!.Enabled = lua;
        }
        foreach (CSharpCounter c in _csharp)
            c.Enabled = !lua;
    }

    private void SetActive(bool active)
    {
        if (_idleActive == active)
            return;
        _idleActive = active;
        foreach (ScriptBehaviourBinder b in _lua)
            b.SceneObject.SetActive(active);
    }

    private static byte[] Protect(byte[] plain) => QxUtil.Encrypt(plain, LuaFrameworkConfig.LuaScriptKey);

    /// <summary>
    /// Climbs from the program's base directory to the nearest folder holding QxFrame.sln and joins
    /// the parts to it. Above the file system root Parent is null, the loop ends and the method
    /// throws. The joined path itself is not checked.
    /// </summary>
    private static string RepoFolder(params string[] parts)
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "QxFrame.sln")))
                return Path.Combine([d.FullName, .. parts]);
        throw new InvalidOperationException("the repository root was not found");
    }
}
