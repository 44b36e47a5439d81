/*
 * Checks how scripts are found, vetted, loaded and run: through an installed LuaFileLoader, on the
 * search path or by full path. Other tests cover coroutines driven from C# and control of the
 * garbage collector. Each test has its own state and temporary folder, but LuaFileLoader.Instance
 * and FileCheck are static, so Dispose resets them.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public sealed class LuaScriptTest : IDisposable
{
    private readonly LuaState _lua = new();
    /// <summary>
    /// A fresh name per instance keeps the script files of tests running at the same time apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qxlua-" + Guid.NewGuid().ToString("N"));

    public LuaScriptTest() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _lua.Dispose();
        // Left in place, a loader or check from one test would decide which files the next one can
        // open.
        LuaFileLoader.Instance?.Dispose();
        LuaFileLoader.FileCheck = null;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A loader of scripts held in memory, as the framework's bundle loaders are.</summary>
    private sealed class MemoryLoader : LuaFileLoader
    {
        public readonly Dictionary<string, string> Files = new();
        /// <summary>
        /// Holds the names as they were asked for, before Key shortens them, so a test can see both
        /// the form of a request and how often it was read.
        /// </summary>
        public readonly List<string> Reads = new();

        /// <summary>
        /// Keeps only the last path segment and adds .lua if it is missing: "lib/util" becomes
        /// "util.lua". Two modules with the same last name would therefore share one entry.
        /// </summary>
        private static string Key(string name) => Path.GetFileName(name) is var f && f.EndsWith(".lua") ? f : f + ".lua";

        public override string? FindFile(string name) => Files.ContainsKey(Key(name)) ? Key(name) : null;

        /// <summary>
        /// Records the request even when the file is missing, then returns null for "not found".
        /// </summary>
        public override byte[]? ReadFile(string name)
        {
            Reads.Add(name);
            return Files.TryGetValue(Key(name), out string? text) ? System.Text.Encoding.UTF8.GetBytes(text) : null;
        }
    }

    [Fact]
    public void RequireAndDoFileGoThroughTheInstalledLoader()
    {
        var loader = new MemoryLoader();
        // The leading byte order mark is encoded into the file's bytes. It has to be skipped
        // before compiling, as Lua would reject it as an unexpected symbol.
        loader.Files["util.lua"] = "\uFEFFreturn { twice = function(x) return 2 * x end }";
        loader.Files["Init.lua"] = "local u = require 'lib.util'\nreturn function() return u.twice(21) end, 'second'";
        loader.Files["broken.lua"] = "return function(";
        // Constructing a loader installs it; no other call was made.
        Assert.Same(loader, LuaFileLoader.Instance);

        object?[] results = _lua.DoFile("Init");
        Assert.Equal(2, results.Length);
        Assert.Equal(42.0, ((LuaFunction)results[0]!).Call()[0]);
        Assert.Equal("second", results[1]);
        Assert.Contains("lib/util", loader.Reads);
        // The conditional yields the loader only if Require returned a live table, so the
        // assertion fails for another result or a dead handle. The count on the next line then
        // shows that the file was read once.
        Assert.Same(_lua.Require("lib.util") as LuaTable is { } t ? t.IsAlive ? loader : null : null, loader); // cached module, no new read
        Assert.Equal(1, loader.Reads.Count(r => r == "lib/util"));

        var e = Assert.Throws<LuaException>(() => _lua.Require("broken"));
        Assert.Contains("broken.lua", e.Message);
        Assert.Contains("module 'missing' not found", Assert.Throws<LuaException>(() => _lua.Require("missing")).Message);
        Assert.Contains("cannot open nothing", Assert.Throws<LuaException>(() => _lua.DoFile("nothing")).Message);
    }

    [Fact]
    public void WithoutALoaderScriptsComeFromTheSearchPaths()
    {
        File.WriteAllText(Path.Combine(_folder, "mod.lua"), "return { value = 7 }");
        File.WriteAllText(Path.Combine(_folder, "main.lua"), "return require('mod').value + 1");
        _lua.AddSearchPath(_folder);
        _lua.AddSearchPath(_folder); // once only
        // The folder is stored as a Lua search pattern with a forward slash, whatever the
        // platform's own separator.
        Assert.Equal(1, _lua.SearchPath.Split(';').Count(p => p == _folder + "/?.lua"));
        // Both the bare name and, on the next line, the full path must work. Either way main finds
        // mod through the search path and returns 7 + 1.
        Assert.Equal(8.0, _lua.DoFile("main")[0]);
        Assert.Equal(8.0, _lua.DoFile(Path.Combine(_folder, "main.lua"))[0]);
    }

    [Theory]
    [InlineData("sub/mod")]
    [InlineData("../sub/mod")]
    [InlineData("sub\\mod")]
    public void RequireTakesDottedNamesNotPaths(string name)
    {
        Directory.CreateDirectory(Path.Combine(_folder, "sub"));
        File.WriteAllText(Path.Combine(_folder, "sub", "mod.lua"), "return 'found'");
        _lua.AddSearchPath(_folder);
        // The dotted name comes first to prove that the file can be found, so the failure that
        // follows is due to the form of the name.
        Assert.Equal("found", _lua.Require("sub.mod"));
        string error = Assert.Throws<LuaException>(() => _lua.Require(name)).Message;
        Assert.Contains("module names are dotted ('a.b', not 'a/b')", error);
    }

    [Theory]
    [InlineData("require on the search path")]
    [InlineData("DoFile on the search path")]
    [InlineData("DoFile of the path itself")]
    [InlineData("a loader's own folders")]
    public void AFileThatTheCheckRefusesCountsAsMissing(string way)
    {
        string bad = Path.Combine(_folder, "bad.lua");
        File.WriteAllText(bad, "return 'ran'");
        File.WriteAllText(Path.Combine(_folder, "good.lua"), "return 'good'");
        _lua.AddSearchPath(_folder);
        var asked = new List<string>();
        // The check sees each candidate path and answers whether it may be opened. Recording the
        // paths lets the test prove that it was asked.
        LuaFileLoader.FileCheck = path =>
        {
            asked.Add(path);
            return Path.GetFileName(path) != "bad.lua";
        };

        switch (way)
        {
            case "require on the search path":
                Assert.Equal("good", _lua.Require("good"));
                LuaException e = Assert.Throws<LuaException>(() => _lua.Require("bad"));
                Assert.Contains("module 'bad' not found", e.Message);
                Assert.Contains("refused file '" + _folder + "/bad.lua'", e.Message);
                break;
            case "DoFile on the search path":
                Assert.Equal("good", _lua.DoFile("good")[0]);
                Assert.Contains("cannot open bad", Assert.Throws<LuaException>(() => _lua.DoFile("bad")).Message);
                break;
            case "DoFile of the path itself":
                Assert.Throws<LuaException>(() => _lua.DoFile(bad));
                break;
            default:
                // The loader applies the check twice: when it looks up a name and when it reads a
                // path given directly, since a caller may skip the lookup.
                var loader = new LuaFileLoader();
                loader.SearchFolders.Add(_folder);
                Assert.NotNull(loader.FindFile("good"));
                Assert.Null(loader.FindFile("bad"));
                Assert.Null(loader.ReadFile(bad));
                break;
        }
        Assert.Contains(asked, p => Path.GetFileName(p) == "bad.lua");
        LuaFileLoader.FileCheck = null;
        // With the check gone the same file runs, so the check alone had stopped it and the
        // refusal was not remembered.
        Assert.Equal("ran", _lua.DoFile(bad)[0]);
    }

    [Fact]
    public void RequireOnTheSearchPathRefusesBytecodeInAScriptState()
    {
        // The bytecode is dumped in the default state, then required in both. The state made with
        // LuaLibraries.Scripts must reject it, while the default one runs it and gets 1.
        using var scripts = new LuaState(LuaLibraries.Scripts);
        _lua.DoString("function dumped() return string.dump(function() return 1 end) end");
        // Read as bytes, because decoding to text would replace whatever is not UTF-8 and ruin the
        // chunk.
        byte[] bytecode = _lua.GetFunction("dumped")!.Func<byte[]>();
        File.WriteAllBytes(Path.Combine(_folder, "compiled.lua"), bytecode);
        scripts.AddSearchPath(_folder);
        Assert.Contains("binary chunk", Assert.Throws<LuaException>(() => scripts.Require("compiled")).Message);
        _lua.AddSearchPath(_folder);
        Assert.Equal(1.0, _lua.Require("compiled"));
    }

    [Fact]
    public void CoroutinesResumeYieldAndReportErrors()
    {
        using LuaFunction body = (LuaFunction)_lua.DoString("""
            return function(a)
              local b = coroutine.yield(a + 1)
              coroutine.yield()
              if b == 'fail' then error('inside', 0) end
              return 'done'
            end
            """)[0]!;
        using LuaThread co = _lua.NewThread(body, 1);
        Assert.True(co.IsSuspended);
        // The first resume runs the body with the 1 given to NewThread, so the first yield hands
        // out 1 + 1 = 2.
        LuaResumeResult r = co.Resume();
        Assert.True(r.IsYield);
        Assert.Equal(new object?[] { 2.0 }, r.Values);
        // "ok" becomes the result of the first yield and lands in b. The second yield passes
        // nothing, so Values is empty.
        Assert.Empty(co.Resume("ok").Values);
        r = co.Resume();
        Assert.True(r.IsFinished);
        Assert.Equal("done", r.Values[0]);
        Assert.False(co.IsSuspended);
        // Resuming a finished coroutine gives an error result and does not throw.
        Assert.True(co.Resume().IsError);

        using LuaThread failing = _lua.NewThread(body, 1);
        // Three resumes are needed: up to the first yield, "fail" into b and on to the second
        // yield, then the error. Level 0 in the script's error call leaves out the position, so
        // the text is exactly "inside".
        failing.Resume();
        failing.Resume("fail");
        r = failing.Resume();
        Assert.Equal(2, r.Status);
        Assert.Equal("inside", r.Error);
        Assert.Contains("stack traceback:", r.Traceback);
    }

    [Fact]
    public void HostFunctionsCalledFromACoroutineSeeItsStack()
    {
        _lua.BeginModule(null);
        _lua.BeginStaticLibs("probe");
        // The state passed in must show the calling coroutine's stack. Top is then the number of
        // this call's arguments, and the loop adds exactly those.
        _lua.RegFunction("sum", s =>
        {
            double total = 0;
            for (int i = 1; i <= s.Top; i++)
                total += s.ToNumber(i);
            s.PushNumber(total);
            return 1;
        });
        _lua.EndStaticLibs();
        _lua.EndModule();
        // The first call yields 1 + 2 = 3. The second resumes the body, which calls sum again with
        // the single argument 10.
        object?[] r = _lua.DoString("local co = coroutine.wrap(function(a, b) coroutine.yield(probe.sum(a, b)) return probe.sum(10) end)\nreturn co(1, 2), co()");
        Assert.Equal(new object?[] { 3.0, 10.0 }, r);
    }

    [Fact]
    public void GarbageCollectorCanBeDriven()
    {
        // Builds 20,000 small tables so that the later drop stands out. The bounds below are loose
        // because exact sizes depend on the Lua build.
        _lua.DoString("junk = {} for i = 1, 20000 do junk[i] = { i } end");
        int full = _lua.MemoryKb;
        Assert.True(full > 500);
        _lua.DoString("junk = nil");
        // A step does only part of a cycle; the full collection after it is what guarantees that
        // the unreachable tables are gone before measuring.
        _lua.StepGarbageCollector(10);
        _lua.CollectGarbage();
        Assert.True(_lua.MemoryKb < full / 2);
        Assert.True(_lua.MemoryBytes > 0);
    }
}
