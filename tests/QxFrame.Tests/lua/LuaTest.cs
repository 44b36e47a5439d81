using Engine.Lua;
using LuaFramework;
using QxLua;

namespace QxFrame.Tests;

/// <summary>
/// A test of the Lua bridge: the demo scripts of the tests' content (with a test's extra ones) either straight in the script loader
/// (<see cref="StartLua"/>, no bundles) or built by the content tool into the script bundle (<see cref="BuildScripts"/>).
/// The manager, the loader, the configuration and the event centre start empty and are emptied afterwards.
/// </summary>
public abstract class LuaTest : AssetTest
{
    protected LuaTest(Engine.IInputSource? input = null) : base(input) => ResetLua();

    /// <summary>The scripts of the tests' demo content: file name → source.</summary>
    protected static Dictionary<string, string> ClientScripts() =>
        Directory.EnumerateFiles(global::Tests.Shared.Demo.DemoContent.Scripts, "*.lua")
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllText);

    /// <summary>The demo scripts with <paramref name="scripts"/> ("Name.lua", source) added or replacing theirs.</summary>
    protected static Dictionary<string, string> With(params (string Name, string Source)[] scripts)
    {
        Dictionary<string, string> all = ClientScripts();
        foreach ((string name, string source) in scripts)
            all[name] = source;
        return all;
    }

    /// <summary>Puts the scripts, protected as the build protects them, into the installed loader and makes the state.</summary>
    protected LuaState StartLua(params (string Name, string Source)[] scripts)
    {
        AssetBundleLuaLoader loader = AssetBundleLuaLoader.Instance;
        foreach ((string name, string source) in With(scripts))
            loader.AddScript(name, Protect(System.Text.Encoding.UTF8.GetBytes(source)));
        return ULuaManager.instance.GetState();
    }

    /// <summary>Script bytes as the build stores them (the configured key, or the keyless transform).</summary>
    protected static byte[] Protect(byte[] plain) => QxUtil.Encrypt((byte[])plain.Clone(), LuaFrameworkConfig.LuaScriptKey);

    /// <summary>
    /// Writes <paramref name="scripts"/> (relative path under "lua/" → source) into a content folder and builds it with
    /// the content tool's script staging into the streaming folder (or <paramref name="output"/>, as
    /// <paramref name="version"/>). Returns the folder of the built bundles.
    /// </summary>
    protected string BuildScripts(Dictionary<string, string> scripts, int version = 1, string? output = null)
    {
        string source = NewSource("content" + (output is null ? "" : Path.GetFileName(output)));
        foreach ((string path, string text) in scripts)
        {
            string file = Path.Combine(source, "lua", path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
        var errors = new List<string>();
        string staged = LuaScriptStaging.Stage(source, Path.Combine(DataRoot, "staged" + (output is null ? "" : Path.GetFileName(output))), errors, LuaFrameworkConfig.LuaScriptKey);
        Assert.Empty(errors);
        Build(staged, version, output);
        return Path.Combine(output ?? StreamingFolder, "AssetBundles", "Linux");
    }

    /// <summary>Runs the manager's two-step initialisation on the system manager until it is available.</summary>
    protected void InitializeLua()
    {
        SystemManager manager = SystemManager.getInstance() ?? StartManager<NoShaderManager>();
        Engine.Routine? routine = manager.StartRoutine(ULuaManager.instance.Initialize());
        Await(() => ULuaManager.instance.available || routine is { IsFinished: true }, "the Lua initialisation did not end");
    }

    /// <summary>The log file's lines without their stamps.</summary>
    protected string[] LogTexts() => LogLines().Select(l => l[(l.IndexOf("#: ", StringComparison.Ordinal) + 3)..]).ToArray();

    private static void ResetLua()
    {
        ULuaManager.ResetForTests();
        QxLuaConfig.ResetInstance();
        EventCenter.instance.ClearAllObserver();
        LuaBindingSettings.EnableSocket = false;
        LuaJavaInvoker.ResetForTests();
        LuaJavaProxy.MainThreadTimeout = TimeSpan.FromSeconds(5);
    }

    public override void Dispose()
    {
        ResetLua();
        base.Dispose();
    }
}
