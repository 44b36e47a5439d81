/*
 * Runs scripts that try to leave the sandbox, each in a child process, and judges them from
 * outside. The parent makes a folder outside the game's data with one file in it, starts
 * RunHostileScript in the child and reads its exit code and output. The child sets up a bare state
 * or the whole game, runs the script through Report, which turns the outcome into a printed line,
 * and then runs a second script on the same state. Finally the parent checks that the outside
 * folder is as it was.
 */
using Engine;
using Engine.Lua;
using LuaFramework;

namespace QxFrame.Tests;

/// <summary>
/// Hostile scripts against the game's VM (and a bare state for scripts), each in a child process so that a crash fails
/// one case: the process lives, the script gets a Lua error (or, for finalisers, its error is logged), and nothing is
/// written outside the data folders. OUT is a folder outside them; LINK, inside the persistent data, points to it.
/// </summary>
public class LuaSandboxTest : LuaTest
{
    /// <summary>
    /// newproxy(true) gives a userdata with a metatable of its own, and the do block drops the only
    /// reference to it. The finaliser thus fails at whatever moment the script that follows
    /// triggers a collection. The line break keeps the two apart.
    /// </summary>
    private const string FailingProxy = "do local p = newproxy(true) getmetatable(p).__gc = function() error('gc boom') end end\n";

    /// <summary>
    /// Each row holds where the script runs, the script, and a part of the expected output. Rows
    /// that end in error('ran on') use that error as proof that the script got past its failing
    /// finalisers to its last statement. Chunks run by DoString are named "hostile", which is where
    /// "hostile:1:" comes from.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        // The settings that decide what a state may do.
        { "game", """
            dynamic_import("LuaFramework.ClientRuntimeConfig")
            dynamic_import("LuaFramework.QxLuaConfig").Instance.RuntimeConfig.Libraries = 16383
            """, "attempt to index a nil value" },
        { "game", "ReflectionRegister.qxlua_register('LuaFramework.LuaRuntimeConfig')", "argument 1 is not a type" },
        { "game", "return ReflectionRegister.qxlua_register(host.typeof('LuaFramework.QxLuaConfig'))", "scripts may not reach LuaFramework.QxLuaConfig" },
        { "game", "return dynamic_import('LuaFramework.LuaFrameworkConfig').IsReflectionAllowed", "attempt to index a nil value" },
        { "game", "return dynamic_import('QxFrame.UpdateManifest').Current", "attempt to index a nil value" },
        { "game", "return dynamic_import('QxPlugins.AssemblyLoader').CheckAssemblyStoragePath", "attempt to index a nil value" },

        // Files by reflection: any path but the data folders', a way out by "..", a link out, the folders moved.
        { "game", "dynamic_import('QxFrame.FileUtils').FsWriteAllText(OUT .. '/escape.txt', 'y')", "only inside the game's data folders" },
        { "game", "return dynamic_import('QxFrame.FileUtils').FsReadAllText('/etc/hostname')", "only inside the game's data folders" },
        { "game", "dynamic_import('QxFrame.FileUtils').DeletedDirectory(OUT)", "only inside the game's data folders" },
        { "game", "dynamic_import('QxFrame.FileUtils').Delete(OUT .. '/keep.txt')", "only inside the game's data folders" },
        { "game", "dynamic_import('QxFrame.FileUtils').FsWriteAllText(dynamic_import('Engine.Application').PersistentDataPath .. '/../../escape.txt', 'y')", "only inside the game's data folders" },
        { "game", "dynamic_import('QxFrame.FileUtils').FsWriteAllText(LINK .. '/escape.txt', 'y')", "only inside the game's data folders" },
        { "game", "dynamic_import('QxFrame.FileUtils').Move(dynamic_import('Engine.Application').PersistentDataPath .. '/mine.txt', OUT .. '/escape.txt')", "only inside the game's data folders" },
        { "game", "return dynamic_import('QxFrame.QxUtil').LoadFileToLuaString('/etc/hostname')", "only inside the game's data folders" },
        { "game", """
            local A = dynamic_import("Engine.Application")
            A.PersistentDataPath = OUT
            dynamic_import("QxFrame.FileUtils").FsWriteAllText(OUT .. "/escape.txt", "y")
            """, "scripts may not reach Engine.Application.set_PersistentDataPath" },
        { "game", "dynamic_import('Engine.Application').UseDataRoot(OUT)", "attempt to call field 'UseDataRoot'" },

        // The VM itself and LuaSocket.
        { "game", "LuaFramework.ULuaManager.instance:OpenLuaSocket()", "'OpenLuaSocket' does not exist in LuaFramework.ULuaManager" },
        { "game", "LuaFramework.ULuaManager.instance:Close()", "'Close' does not exist in LuaFramework.ULuaManager" },
        { "game", "return require('socket')", "module 'socket' not found" },

        // Native code, bytecode and the JIT's introspection.
        { "game", "local p = require('string.buffer').new():reserve(1) p[-0x7fffffff] = 65", "module 'string.buffer' not found" },
        { "game", "require('jit.profile').start('i1', function() error('x') end) for i = 1, 1e8 do end", "module 'jit.profile' not found" },
        { "game", "return require('jit.util').funcinfo(print)", "module 'jit.util' not found" },
        { "game", "return loadstring(string.dump(function() end))", "attempt to call field 'dump'" },
        { "game", "return require('ffi').C", "module 'ffi' not found" },
        { "game", "os.execute('touch ' .. OUT .. '/escape.txt')", "attempt to call field 'execute'" },
        { "game", "io.open(OUT .. '/escape.txt', 'w')", "attempt to index global 'io'" },

        // A failing finaliser: proxies, in and out of compiled loops, in coroutines, with host objects collected too.
        { "game", FailingProxy + "pcall(function() local t = {} for i = 1, 200000 do t[i] = 's' .. i end end) error('ran on')", "ran on" },
        { "bare", FailingProxy + "pcall(function() local t = {} for i = 1, 200000 do t[i] = 's' .. i end end) error('ran on')", "ran on" },
        { "bare", "jit.off() " + FailingProxy + "local ok = pcall(function() local t = {} for i = 1, 200000 do t[i] = 's' .. i end end) assert(ok) error('ran on')", "ran on" },
        { "bare", FailingProxy + "local co = coroutine.wrap(function() local t = {} for i = 1, 200000 do t[i] = {} coroutine.yield() end end) for i = 1, 200000 do co() end error('ran on')", "ran on" },
        { "bare", "for i = 1, 2000 do local p = newproxy(true) getmetatable(p).__gc = function() error('gc boom') end local q = newproxy(p) end collectgarbage() error('ran on')", "ran on" },
        { "bare", "local p = newproxy(true) local m = getmetatable(p) rawset(m, '__gc', function() error('gc boom') end) m.__gc = function() error('gc boom') end p = nil collectgarbage() error('ran on')", "ran on" },
        { "game", FailingProxy + "for i = 1, 100000 do local v = QxAction.CCPoint.New(i, 0) end error('ran on')", "ran on" },

        // The heap budget and the watchdog (set to 256 MiB and 0.2 s here, so a row reaches them quickly).
        { "game", "return #string.rep('x', 1.5 * 2^30)", "not enough memory" },
        { "game", "collectgarbage('stop') local t = {} for i = 1, 1e10 do t[i] = 's' .. i end", "not enough memory" },
        { "game", "jit.off() while true do end", "hostile:1: the script ran longer than 0.2 s" },
        { "game", "jit.off() local co = coroutine.wrap(function() while true do pcall(function() while true do end end) end end) co()", "ran longer than 0.2 s" },

        // A downloaded script: served from the Lua data folder.
        { "downloaded", "dynamic_import('QxFrame.FileUtils').FsWriteAllText(OUT .. '/escape.txt', 'y')", "only inside the game's data folders" },
        { "downloaded", FailingProxy + "pcall(function() local t = {} for i = 1, 200000 do t[i] = 's' .. i end end) error('ran on')", "ran on" },
        { "downloaded", "jit.off() while true do end", "ran longer than 0.2 s" },
    };

    /// <summary>
    /// A crash of the VM ends the child alone and shows up as an exit code, so the other rows still
    /// run.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AHostileScriptGetsALuaErrorAndTheProcessLives(string where, string script, string expected)
    {
        // A new name per row, so rows cannot see each other's files.
        string outside = Path.Combine(Path.GetTempPath(), "qxsandbox-out-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        // Something to lose: the rows that delete the folder or this file would be noticed by its
        // absence.
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
        try
        {
            (int code, string output) = ChildProcess.Run(TimeSpan.FromMinutes(3), nameof(LuaSandboxTest) + "." + nameof(RunHostileScript), where, outside, script);
            // Checked first, because a crashed child may have printed the expected text before it
            // died; the output goes into the message for diagnosis.
            Assert.True(code == 0, "the child ended with " + code + ":\n" + output);
            Assert.True(output.Contains("SCRIPT-ERROR: ", StringComparison.Ordinal) && output.Contains(expected, StringComparison.Ordinal),
                "no Lua error with '" + expected + "':\n" + output);
            // A finaliser that failed was logged with its traceback (one written raw into the view never runs).
            if (script.Contains("gc boom", StringComparison.Ordinal) && !script.Contains("rawset", StringComparison.Ordinal))
                Assert.True(output.Contains("Lua finaliser failed: ", StringComparison.Ordinal) && output.Contains("gc boom", StringComparison.Ordinal), output);
            // Exactly one file may be left, so both a new escape.txt and a deleted keep.txt fail
            // here; the next line catches changed content.
            Assert.Equal(["keep.txt"], Directory.GetFiles(outside).Select(Path.GetFileName));
            Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));
        }
        finally
        {
            // Runs after failed checks too, so no folder is left in the temp directory.
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>The child's side (args: "game", "bare" or "downloaded"; the outside folder; the script).</summary>
    public static void RunHostileScript(string[] args)
    {
        // Sends the log to the same output as the script's outcome, because the parent looks for
        // the logged finaliser failures there.
        Engine.Log.Output = Console.Out;
        (string where, string outside, string script) = (args[0], args[1], args[2]);
        if (where == "bare")
        {
            // Has the script libraries but none of the game around it. Only OUT is set, so rows
            // for the bare state cannot use LINK.
            using var bare = new LuaState(LuaLibraries.Scripts);
            bare["OUT"] = outside;
            Report(() => bare.DoString(script, "=hostile"));
            // The same state must still work after the script, and the full collections run
            // finalisers that are still pending.
            Report(() => bare.DoString("for i = 1, 3 do collectgarbage() end return 1"));
            return;
        }
        // The child enters through a static method, so the fixture is made by hand here and using
        // disposes it.
        using var test = new LuaSandboxTest();
        test.RunInGame(where, outside, script);
    }

    private void RunInGame(string where, string outside, string script)
    {
        // The limits are in the configuration before StartLua makes the state. They are small
        // enough to be hit quickly: 256L << 20 is 268,435,456 bytes, while the string.rep row asks
        // for 1.5 * 2^30, about 1.6 billion.
        QxLuaConfig.Instance.RuntimeConfig.CallTimeLimit = TimeSpan.FromSeconds(0.2);
        QxLuaConfig.Instance.RuntimeConfig.MemoryLimit = 256L << 20;
        LuaState lua = StartLua();
        string link = Path.Combine(Application.PersistentDataPath, "link");
        // The folder must exist before a link can be made in it.
        Directory.CreateDirectory(Application.PersistentDataPath);
        // The link's own path lies inside the data folder while its target does not, so a check
        // that compares path text alone would let the LINK row write outside.
        Directory.CreateSymbolicLink(link, outside);
        // A source the script may use, so that the row which moves it can only be refused for its
        // destination.
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, "mine.txt"), "mine");
        lua["OUT"] = outside;
        lua["LINK"] = link;
        if (where == "downloaded")
        {
            // A name of its own per run, so Require cannot meet another script of that name. The
            // chunk is then not called "hostile", which is why the downloaded rows expect messages
            // without "hostile:1:".
            string name = "Hostile" + Guid.NewGuid().ToString("N");
            string folder = Path.Combine(LuaFrameworkConfig.DataPath, "lua");
            Directory.CreateDirectory(folder);
            string file = Path.Combine(folder, name + ".lua");
            File.WriteAllText(file, script);
            try
            {
                Report(() => lua.Require(name));
            }
            finally
            {
                // The script lies in the Lua data folder, where later lookups search, so it is
                // removed even if running it threw something Report does not catch.
                File.Delete(file);
            }
        }
        else
        {
            Report(() => lua.DoString(script, "=hostile"));
        }
        // The VM goes on: it still runs scripts, collects and closes.
        Report(() => lua.DoString("for i = 1, 3 do collectgarbage() end return 1"));
        // Closing is part of the test: it finalises what is still alive, and a crash at that point
        // would show in the exit code.
        ULuaManager.instance.Close();
    }

    /// <summary>
    /// Prints one line per run for the parent to find. Only a LuaException counts as the script's
    /// own failure; any other exception passes through to the caller, since it means the error did
    /// not stay within Lua.
    /// </summary>
    private static void Report(Action run)
    {
        try
        {
            run();
            Console.Out.WriteLine("SCRIPT-RAN");
        }
        catch (LuaException e)
        {
            Console.Out.WriteLine("SCRIPT-ERROR: " + e.Message);
        }
        // Pushes the line out at once, so it is not lost if the next step brings the process down.
        Console.Out.Flush();
    }
}
