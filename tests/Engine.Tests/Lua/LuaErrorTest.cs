/*
 * Checks how errors travel between host and Lua: host exceptions become Lua errors that pcall can
 * catch, and uncaught Lua errors reach the host as LuaException with message, traceback and inner
 * exception. The test runner creates the class anew for each test, so each gets its own _lua with
 * Shapes registered, closed by Dispose. The test of the two entry points builds a separate state,
 * because its static switch must be set before the state exists.
 */
using Engine.Lua;
using Engine.Tests.Lua.Fixtures;

namespace Engine.Tests.Lua;

public sealed class LuaErrorTest : IDisposable
{
    private readonly LuaState _lua = new();

    public LuaErrorTest() => _lua.RegisterType(typeof(Shapes));

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void HostExceptionIsACatchableLuaErrorAndTheStateGoesOn()
    {
        // A hundred failures in a row show that none leaves the state damaged. A slot holds the
        // error text only if the call failed, otherwise false, and Round(7) proves that normal
        // calls still work.
        object?[] r = _lua.DoString("""
            local S = Engine.Tests.Lua.Fixtures.Shapes
            local results = {}
            for i = 1, 100 do
              local ok, e = pcall(S.Fail, "boom " .. i)
              results[i] = ok == false and e
            end
            return results[1], results[100], S.Round(7)
            """);
        // A host exception's text in Lua is its full type name, a colon and its message.
        Assert.Equal(new object?[] { "System.InvalidOperationException: boom 1", "System.InvalidOperationException: boom 100", 7.0 }, r);
    }

    [Fact]
    public void HostExceptionReachingTheHostCallerKeepsTheOriginal()
    {
        var e = Assert.Throws<LuaException>(() => _lua.DoString("local x = 1\nEngine.Tests.Lua.Fixtures.Shapes.Fail('deep')", "caller.lua"));
        Assert.Equal("System.InvalidOperationException: deep", e.Message);
        Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Contains("caller.lua\"]:2", e.LuaStackTrace);
    }

    [Fact]
    public void LuaErrorInACallArrivesWithItsTraceback()
    {
        // The leading = makes Lua use the chunk name as it stands, so positions read script:1: and
        // not [string "..."]:1:.
        _lua.DoString("""
            function inner() error("bad thing") end
            function outer() inner() end
            """, "=script");
        using LuaFunction outer = _lua.GetFunction("outer")!;
        int top = _lua.Top;
        var e = Assert.Throws<LuaException>(() => outer.Call());
        Assert.Equal("script:1: bad thing", e.Message);
        Assert.StartsWith("stack traceback:", e.LuaStackTrace);
        Assert.Contains("in function 'inner'", e.LuaStackTrace);
        Assert.Contains("script:2:", e.LuaStackTrace);
        Assert.Contains("stack traceback:", e.StackTrace);
        // A failed call must leave the stack at the height it had before.
        Assert.Equal(top, _lua.Top);
    }

    [Fact]
    public void SyntaxErrorsAndNonStringErrorsAreLuaExceptions()
    {
        Assert.Contains("'=' expected", Assert.Throws<LuaException>(() => _lua.DoString("x x", "=bad")).Message);
        // Level 0 adds no position to the message, so the number 42 arrives as plain text.
        Assert.Equal("42", Assert.Throws<LuaException>(() => _lua.DoString("error(42, 0)")).Message);
        // A table as error value has no message of its own and is shown in the tostring form,
        // "table:" and an address.
        Assert.StartsWith("table:", Assert.Throws<LuaException>(() => _lua.DoString("error({})")).Message);
    }

    [Fact]
    public void ErrorsCrossNestedCallsInBothDirections()
    {
        // Lua → host → Lua → error: the inner Lua error becomes a host exception, then a Lua error again, catchable.
        using LuaFunction thrower = (LuaFunction)_lua.DoString("return function(x) if x > 2 then error('too big', 0) end return x * 2 end")[0]!;
        _lua.BeginModule(null);
        _lua.BeginStaticLibs("nest");
        // The LuaException from Func leaves the lambda uncaught and turns back into a Lua error.
        // Its text stays "too big", without the type name that other host exceptions get.
        _lua.RegFunction("call", s => { s.PushNumber(thrower.Func<double, double>(s.ToNumber(1))); return 1; });
        _lua.EndStaticLibs();
        _lua.EndModule();
        // nest.call(2) passes the check x > 2 and returns 2 * 2 = 4 after the failed call, so the
        // failure did not upset the nesting.
        Assert.Equal(new object?[] { 4.0, false, "too big" }, _lua.DoString("local ok, e = pcall(nest.call, 5); return nest.call(2), ok, e"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HostErrorsReachLuaThroughEitherEntryPoint(bool luaWrappers)
    {
        // Machine-code stubs raise host errors where they exist; Lua wrappers do elsewhere. Both must behave alike.
        Engine.Lua.Native.HostFunctions.PreferLuaWrappers = luaWrappers;
        try
        {
            using var lua = new LuaState();
            // Direct errors need both the switch off and stubs available on this platform; in
            // every other case the wrappers are in use.
            Assert.Equal(!luaWrappers && Engine.Lua.Native.HostTrampolines.Available, lua.DirectErrors);
            lua.RegisterType(typeof(Shapes));
            Assert.Equal(new object?[] { false, "System.InvalidOperationException: no", 7.0, 2.0 },
                lua.DoString("local S = Engine.Tests.Lua.Fixtures.Shapes local ok, e = pcall(S.Fail, 'no') return ok, e, S.Round(7), S.Half(4)"));
            var e = Assert.Throws<LuaException>(() => lua.DoString("Engine.Tests.Lua.Fixtures.Shapes.Round('x')"));
            // An argument that does not fit is reported with the script position, the types
            // received and the signature accepted.
            Assert.Equal("[string \"chunk\"]:1: invalid arguments to method: Engine.Tests.Lua.Fixtures.Shapes.Round called with (string); it takes Round(value: number)", e.Message);
            Assert.IsType<InvalidOperationException>(Assert.Throws<LuaException>(() => lua.DoString("Engine.Tests.Lua.Fixtures.Shapes.Fail('x')")).InnerException);
        }
        finally
        {
            // The switch is static, so it is reset even when an assertion fails; otherwise states
            // made by later tests would use the wrappers.
            Engine.Lua.Native.HostFunctions.PreferLuaWrappers = false;
        }
    }

    [Fact]
    public void OtherThreadsAreRefused()
    {
        Exception? error = null;
        // _lua belongs to the thread that constructed it. The exception is recorded here because
        // an unhandled one on a bare thread would end the process.
        var t = new Thread(() => error = Record.Exception(() => _lua.DoString("return 1")));
        t.Start();
        t.Join();
        Assert.IsType<InvalidOperationException>(error);
    }
}
