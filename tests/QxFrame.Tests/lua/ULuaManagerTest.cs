/*
 * Checks the life of the Lua state behind the ULuaManager singleton: its making, its use for calls
 * and classes, and its closing. A state comes about in two ways, through InitializeLua with a
 * built script bundle or through StartLua with scripts given directly, and both must log the same
 * steps in the same order. Most checks therefore read the captured log as well as the manager's
 * flags. The later tests cover calls by name, the cache of behaviour classes, and what is left
 * after Clear or after the system manager is destroyed.
 */
using Engine.Lua;
using LuaFramework;

namespace QxFrame.Tests;

public class ULuaManagerTest : LuaTest
{
    /// <summary>
    /// These texts are compared word for word and in order, so a changed log line in the manager
    /// must be changed here too.
    /// </summary>
    private static readonly string[] Sequence =
    [
        "ULuaManager CheckLuaState create lua state",
        "ULuaManager:LuaJIT",
        "ULuaManager:OpenLibs",
        "ULuaManager:BindWrapper",
        "ULuaManager:InitLuaPath",
        "ULuaManager:lua.Start",
        "ULuaManager:LoadQxLualibs",
        "ULuaManager:StartMain",
        "ULuaManager:StartMain main is Called",
    ];

    /// <summary>
    /// The script returns its main function instead of running it. The print thus shows when the
    /// manager makes the call.
    /// </summary>
    private const string MainPrints = "local function main() print('main ran') end return main";

    // The step lines of the state's making, in order, with "open lua socket" right after "OpenLibs" when asked for.
    private void AssertSequence(bool socket)
    {
        string[] texts = LogTexts();
        // The slice starts at the first step and must match without gaps, so any other log line in
        // between fails the test.
        int at = Array.IndexOf(texts, Sequence[0]);
        Assert.True(at >= 0, "no state was made:\n" + string.Join("\n", texts));
        List<string> expected = [.. Sequence];
        if (socket)
            expected.Insert(3, "open lua socket");
        // Counting from the end puts the script's own print before "main is Called" whether or not
        // the socket line was inserted: 10 lines without it, 11 with it.
        expected.Insert(expected.Count - 1, "main ran");
        Assert.Equal(expected, texts[at..(at + expected.Count)]);
        Assert.True(ULuaManager.instance.Registered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InitializeLoadsTheScriptBundleAndMakesTheStateInItsFixedOrder(bool socket)
    {
        // The setting is read while the state is being made, so it has to be set before
        // InitializeLua.
        LuaBindingSettings.EnableSocket = socket;
        BuildScripts(With(("Init.lua", MainPrints)));
        InitializeLua();

        Assert.True(ULuaManager.instance.available);
        string[] texts = LogTexts();
        // The loader must have finished before the state is made, because the state's start
        // already loads scripts through it.
        Assert.True(Array.IndexOf(texts, "ULuaManager loader.Initialize") < Array.IndexOf(texts, "AssetBundleLuaLoader Initialize end"));
        Assert.True(Array.IndexOf(texts, "AssetBundleLuaLoader Initialize end") < Array.IndexOf(texts, Sequence[0]));
        Assert.Equal("ULuaManager Initialize end", texts[Array.IndexOf(texts, Sequence[^1]) + 1]);
        AssertSequence(socket);
        LuaState lua = ULuaManager.instance.GetState();
        // A preload entry shows that the socket library is registered without having to load it.
        Assert.Equal(socket, lua.DoString("return package.preload['socket.core'] ~= nil")[0]);
        Assert.Equal(LuaLibraries.Scripts, lua.Libraries);
        // Scripts are searched for in the game's folders only (and LuaSocket's own, when it is open).
        string[] folders = lua.SearchPath.Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.DoesNotContain(folders, f => f.StartsWith("./", StringComparison.Ordinal) || f.StartsWith("/usr/local/", StringComparison.Ordinal));
        Assert.Equal(socket, folders.Any(f => f.StartsWith("/usr/share/lua/5.1/", StringComparison.Ordinal)));
        Assert.Contains(LuaFrameworkConfig.DataPath + "lua/?.lua", folders);
    }

    [Fact]
    public void GetStateBeforeInitializeRunsTheSameSequence()
    {
        // These two reads come before StartLua on purpose: asking for memory or readiness must not
        // itself make a state.
        Assert.Equal(0, ULuaManager.LuaMem());
        Assert.False(ULuaManager.instance.IsReady);
        StartLua(("Init.lua", MainPrints));
        AssertSequence(socket: false);
        Assert.True(ULuaManager.instance.IsReady);
        // The available flag belongs to the Initialize path; a state made on demand is ready
        // without it.
        Assert.False(ULuaManager.instance.available);
        Assert.True(ULuaManager.LuaMem() > 0);
    }

    [Fact]
    public void AMainScriptWithoutAFunctionLeavesTheStateUnregistered()
    {
        // The chunk returns a number where a function is needed. The exception leaves through
        // StartLua, and the manager stays unregistered.
        var e = Assert.Throws<LuaException>(() => StartLua(("Init.lua", "return 42")));
        Assert.Contains("main function", e.Message);
        Assert.False(ULuaManager.instance.Registered);
        Assert.DoesNotContain("ULuaManager:StartMain main is Called", LogTexts());
    }

    [Fact]
    public void CallsReachGlobalAndTableFunctionsAndMissingOnesAnswerNull()
    {
        // The globals are defined as the chunk loads. The empty function at the end only satisfies
        // the need for a main.
        StartLua(("Init.lua", """
            calc = { base = 10 }
            function calc.sum(self, a, b, c) return self.base + a + b + c, select('#', self, a, b, c) end
            function twice(x) return x * 2 end
            return function() end
            """));
        ULuaManager m = ULuaManager.instance;
        Assert.Equal([8.0], m.CallFunctionEx1("twice", 4));
        Assert.Null(m.CallFunction("nothing.here"));
        // The table is passed as self ahead of the arguments: 10 + 1 + 2 + 3 gives 16, and the
        // count of 4 is self plus three numbers.
        Assert.Equal([16.0, 4.0], m.CallTableFunction("sum", "calc", 1, 2, 3));
        Assert.Null(m.CallTableFunction("sum", "nocalc"));
        Assert.Null(m.CallTableFunction("nosum", "calc"));
        string[] texts = LogTexts();
        // A missing table and a missing function both answer null, so only the log tells them
        // apart.
        Assert.Contains("ULuaManager CallTableFunction cannot find table : nocalc", texts);
        Assert.Contains("ULuaManager Cannot find LuaFunction : nosum", texts);
    }

    [Fact]
    public void ABehaviourClassLoadsOnceAndAFailureIsKeptUntilTheClassesAreCleared()
    {
        // Good lists its Update handler in its description, from which GetFunc finds it. Bad
        // raises its error as soon as its chunk runs.
        StartLua(("Good.lua", """
                local Good = qxclass.class("Good")
                Good.description = { behaviour_events = { [LuaFramework.LuaClassFunc.Update] = function(self) end } }
                return Good
                """),
            ("Bad.lua", "error('Bad does not compile in spirit')"));
        ULuaManager m = ULuaManager.instance;
        LuaBehaviourClassCache good = m.LoadLuaBehaviourClass("Good")!;
        Assert.False(good.hasError);
        Assert.Same(good, m.LoadLuaBehaviourClass("Good"));
        Assert.NotNull(good.GetFunc(LuaClassFunc.Update));
        // An empty name gives null and not a cache entry with an error.
        Assert.Null(m.LoadLuaBehaviourClass(""));

        LuaBehaviourClassCache bad = m.LoadLuaBehaviourClass("Bad")!;
        Assert.True(bad.hasError);
        Assert.Equal(1, bad.errorCode);
        Assert.Contains("Bad does not compile in spirit", bad.errorMessage);
        Assert.Contains(LogTexts(), l => l.StartsWith("ULuaManager 加载LuaClass[Bad]错误:", StringComparison.Ordinal) && l.EndsWith("错误码：1", StringComparison.Ordinal));
        // The failed entry is cached like a good one, so a broken script is not run again on each
        // request.
        Assert.Same(bad, m.LoadLuaBehaviourClass("Bad"));

        // Clearing disposes the entries handed out before; the next request for the same name
        // builds a new one.
        m.ClearLuaClasses();
        Assert.True(good.IsDisposed());
        Assert.NotSame(bad, m.LoadLuaBehaviourClass("Bad"));
    }

    [Fact]
    public void RequireClassGivesTheClassTableOfAModule()
    {
        StartLua(("Shape.lua", "local Shape = qxclass.class('Shape') function Shape:initialize(n) self.n = n end return Shape"));
        // The module's class table comes back itself, not an instance of it; a module that cannot
        // be found gives null instead of an exception.
        LuaTable shape = ULuaManager.instance.RequireClass("Shape")!;
        Assert.Equal("Shape", shape["name"]);
        Assert.Null(ULuaManager.instance.RequireClass("NoSuchModule"));
    }

    [Fact]
    public void ClearClosesTheStateAndTheLoaderAndTheNextUseStartsAgain()
    {
        LuaState first = StartLua();
        // A function reference taken from the first state shows that closing the state ends its
        // references too.
        LuaFunction f = first.GetFunction("load_behaviour_class")!;
        ULuaManager.Clear();
        Assert.True(first.IsClosed);
        Assert.False(f.IsAlive);
        Assert.False(ULuaManager.instance.IsReady);
        Assert.Null(LuaFileLoader.Instance);
        Assert.Contains(LogTexts(), l => l.StartsWith("ULuaManager Close:ULuaManager[Id:", StringComparison.Ordinal));

        LuaState second = StartLua();
        Assert.NotSame(first, second);
        Assert.True(ULuaManager.instance.Registered);
    }

    [Fact]
    public void TheManagerIsReleasedWithTheSystemManagerOnTheMainThread()
    {
        // The system manager is started before the singleton is first touched, so the singleton
        // can enter its release list.
        SystemManager manager = StartManager<NoShaderManager>();
        ULuaManager m = ULuaManager.instance;
        Assert.Contains(m, manager.AutoReleaseList!);
        StartLua();
        LuaState lua = m.GetState();
        // DestroyImmediate tears down within the call, so the results can be checked without
        // running a frame.
        Engine.EngineObject.DestroyImmediate(manager.SceneObject);
        Assert.True(m.IsDisposed);
        Assert.True(lua.IsClosed);
        // The instance property does not hand out the disposed manager but makes a new one.
        Assert.NotSame(m, ULuaManager.instance);
    }
}
