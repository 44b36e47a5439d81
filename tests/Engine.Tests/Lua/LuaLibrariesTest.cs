/*
 * Compares a state opened with LuaLibraries.Scripts with a default state that has every library.
 * Each probe must fail in the first and run in the second, so a refusal is known to come from the
 * reduced set and not from a mistake in the probe. The second test checks the other side: ordinary
 * functions, registered host types and fast calls still work with the reduced set, while bytecode
 * is refused.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

public sealed class LuaLibrariesTest
{
    // Each probe fails with a Lua error in a state for scripts and runs in a state with every library.
    public static TheoryData<string, string> Probes => new()
    {
        { "require 'ffi'", "module 'ffi' not found" },
        { "io.open('/dev/null')", "attempt to index global 'io'" },
        { "os.execute('true')", "attempt to call field 'execute'" },
        { "os.remove('/nonexistent-qx')", "attempt to call field 'remove'" },
        { "os.rename('/nonexistent-qx', '/nonexistent-qy')", "attempt to call field 'rename'" },
        { "package.loadlib('libc.so.6', 'puts')", "attempt to call field 'loadlib'" },
        { "assert(package.cpath ~= '')", "assertion failed" },
        { "debug.getupvalue(print, 1)", "attempt to call field 'getupvalue'" },
        { "loadfile('/dev/null')", "attempt to call global 'loadfile'" },
        { "assert(loadstring(string.dump(function() end)))", "attempt to call field 'dump'" },
        { "assert(loadstring(('').dump(function() end)))", "attempt to call field 'dump'" },
        { "require('string.buffer')", "module 'string.buffer' not found" },
        { "require('jit.profile')", "module 'jit.profile' not found" },
        { "require('jit.util')", "module 'jit.util' not found" },
        { "jit.attach(print, 'trace')", "attempt to call field 'attach'" },
        { "jit.opt.start('hotloop=1')", "attempt to index field 'opt'" },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void AStateForScriptsRefusesWhatTheFullStateAllows(string probe, string error)
    {
        using (var scripts = new LuaState(LuaLibraries.Scripts))
        {
            var e = Assert.Throws<LuaException>(() => scripts.DoString(probe));
            // The expected fragment ties the failure to the missing function or module, so an
            // unrelated error does not count.
            Assert.Contains(error, e.Message);
        }
        using var full = new LuaState();
        // Passing means only that no Lua error is raised. Renaming a file that does not exist, for
        // example, returns nil and a message, which is enough.
        full.DoString(probe);
    }

    [Fact]
    public void AStateForScriptsKeepsTheSafeLibrariesAndTheBindingWorks()
    {
        using var lua = new LuaState(LuaLibraries.Scripts);
        object?[] r = lua.DoString("""
            return type(string.format), type(table.concat), type(math.floor), type(bit.band), type(jit.version),
                   type(os.time), type(os.clock), type(debug.traceback), type(require), type(loadstring("return 1"))
            """);
        // type gives the text "nil" for a missing function, hence the comparison with a string and
        // not with null.
        Assert.All(r, v => Assert.NotEqual("nil", v));
        Assert.Equal(LuaLibraries.Scripts, lua.Libraries);

        // Host classes still register and take the binding's fast calls, which use the FFI inside the binding.
        lua.RegisterType(typeof(Fixtures.Counter));
        // Adding 0.07 a hundred times may miss 7 by a rounding error, so the script adds 0.5 and
        // takes the floor to get exactly 7.
        Assert.Equal(7.0, lua.DoString("local c = Engine.Tests.Lua.Fixtures.Counter.New() for i = 1, 100 do c:Add(0.07) end return math.floor(c.Total + 0.5)")[0]);

        // Bytecode handed in from the host is refused too.
        using var full = new LuaState();
        // The bytecode has to come from the full state, because string.dump is absent in the other
        // one.
        full.DoString("function dumped() return string.dump(function() return 1 end) end");
        // Read as bytes, since bytecode is not text and a conversion to a string could change it.
        byte[] bytecode = full.GetFunction("dumped")!.Func<byte[]>();
        // Running it here first proves the bytecode valid, so the failure below is a refusal and
        // not a damaged chunk.
        Assert.Equal(1.0, full.DoBuffer(bytecode, "=dumped")[0]);
        Assert.Contains("binary chunk", Assert.Throws<LuaException>(() => lua.DoBuffer(bytecode, "=dumped")).Message);
    }
}
