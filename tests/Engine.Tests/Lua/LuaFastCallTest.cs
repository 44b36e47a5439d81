/*
 * Compares two ways of calling host members from Lua: Lua stubs that go through the FFI, and
 * general C functions. NewState builds a state of either kind by setting a static switch while the
 * types are registered. The agreement test runs each script in one state of each kind and compares
 * values, messages and inner exception types, while the other tests look at the fast state alone:
 * which members get stubs, released objects and exception types.
 */
using Engine.Lua;
using Engine.Tests.Lua.Fixtures;

namespace Engine.Tests.Lua;

/// <summary>Leaf members called through the FFI give what the general C functions give, for every input.</summary>
public sealed class LuaFastCallTest
{
    /// <summary>
    /// PreferGeneralCalls is static, so it is set only while this state is built and its types
    /// registered, and finally resets it even if that throws. Scripts find the two types under the
    /// short globals C and P.
    /// </summary>
    private static LuaState NewState(bool generalCalls)
    {
        LuaState.PreferGeneralCalls = generalCalls;
        try
        {
            var lua = new LuaState();
            lua.RegisterTypes(typeof(Counter), typeof(Point2));
            lua.DoString("C = Engine.Tests.Lua.Fixtures.Counter P = Engine.Tests.Lua.Fixtures.Point2");
            return lua;
        }
        finally
        {
            LuaState.PreferGeneralCalls = false;
        }
    }

    [Fact]
    public void LeafMembersGetStubsAndOthersKeepTheirCFunctions()
    {
        using LuaState lua = NewState(generalCalls: false);
        // debug.getinfo reports "Lua" for a stub written in Lua and "C" for a C function, which
        // shows the path each member takes. Property accessors sit in the metatable's '.get' and
        // '.set' tables.
        object?[] r = lua.DoString("""
            local function what(f) return debug.getinfo(f).what end
            local mt = getmetatable(C)
            return what(C.Add), what(C.Div), what(C.Half), what(mt['.get'].Total), what(mt['.set'].Scale),
                   what(C.Callback), what(C.Describe), what(mt['.get'].Handler)
            """);
        Assert.Equal(new object?[] { "Lua", "Lua", "Lua", "Lua", "Lua", "C", "C", "C" }, r);
    }

    /// <summary>
    /// Lua cuts every call but the last in a return list to its first value, so of several pcalls
    /// only the last also has its message compared; the earlier ones give just true or false. In
    /// the last script i % 3 is 0 in 166 of the 500 rounds, so division by zero keeps breaking into
    /// the hot loop.
    /// </summary>
    public static TheoryData<string> Scripts => new()
    {
        "local c = C.New() c:Add(1.5) c:Add(2) return c.Total, c.Hits",
        "local c = C.New() return c:Round(2.5), c:Round(3.5), c:Round('7'), c:Round(host.int64(9))",
        "local c = C.New() return pcall(c.Round, c, 1e20)",
        "local c = C.New() return c:Div(7, 2), pcall(c.Div, c, 1, 0)",
        "local c = C.New() return c:Not(true), c:Not(false), pcall(c.Not, c, nil), pcall(c.Not, c, 1)",
        "local c = C.New() return c:Twice(1.25), C.Half(3), pcall(C.Half), pcall(C.Half, 1, 2)",
        "local c = C.New() return pcall(c.Add, c), pcall(c.Add, c, 1, 2), pcall(c.Add, c, {}), pcall(c.Add, nil, 1), pcall(c.Add, C, 1), pcall(c.Add, P.New(1, 2), 1)",
        "local c = C.New() c.Total = 4 c.Hits = 2.5 c.Flag = true c.Scale = 3 return c.Total, c.Hits, c.Flag, c.Scale",
        "local c = C.New() c.Total = '5' return c.Total, pcall(function() c.Total = {} end)",
        "local c = C.New() c.Handler = function(x) return x * 3 end return c:Callback(2), c:Describe()",
        "local p = P.New(3, 4) return p.X, p.Y, p.Length",
        // Hot loops run compiled, calls included.
        "local c = C.New() local s = 0 for i = 1, 500 do s = s + c:Round(i + 0.5) + (c:Not(i % 2 == 0) and 1 or 0) c.Total = i end return s, c.Total",
        "local c = C.New() local ok = 0 for i = 1, 500 do if pcall(c.Div, c, 1, i % 3) then ok = ok + 1 end end return ok",
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void FastAndGeneralCallsAgree(string script)
    {
        using LuaState fast = NewState(generalCalls: false), general = NewState(generalCalls: true);
        // The general state's result is the expected one, so the fast path is measured against it.
        Assert.Equal(Run(general, script), Run(fast, script));

        static object?[] Run(LuaState lua, string script)
        {
            try
            {
                return lua.DoString(script);
            }
            catch (LuaException e)
            {
                // Turns a failure into values, so that two failing runs are compared by message
                // and inner type as well.
                return ["error", e.Message, e.InnerException?.GetType()];
            }
        }
    }

    [Fact]
    public void AReleasedObjectGoesTheGeneralWay()
    {
        using LuaState lua = NewState(generalCalls: false);
        var c = new Counter();
        lua["c"] = c;
        lua.DoString("c:Add(1)");
        // Only the host side lets go of the object; the Lua global c still refers to it, so the
        // next call meets a released object.
        lua.ReleaseObjects(o => ReferenceEquals(o, c));
        var e = Assert.Throws<LuaException>(() => lua.DoString("c:Add(1)"));
        Assert.Contains("released host object", e.Message);
        // Still 1 from the first Add: the refused call never reached the counter.
        Assert.Equal(1.0, c.Total);
    }

    [Fact]
    public void ExceptionsOfFastCallsKeepTheirType()
    {
        using LuaState lua = NewState(generalCalls: false);
        var e = Assert.Throws<LuaException>(() => lua.DoString("C.New():Div(1, 0)"));
        Assert.StartsWith("System.DivideByZeroException: ", e.Message);
        Assert.IsType<DivideByZeroException>(e.InnerException);
        // Div(7, 2) gives 3, the quotient without its fraction.
        Assert.Equal(3.0, lua.DoString("return C.New():Div(7, 2)")[0]); // the state goes on
    }
}
