/*
 * Drives Lua states into conditions that could bring down the runtime: finalisers that raise,
 * pushes past the stack limit, stack calls from a wrong thread or after closing, and endless
 * recursion between host and Lua. Public tests only pass a static case method to
 * ChildProcess.AssertPasses, and that method does the asserting. Cases that need a host function
 * get their state from WithHostFunction, which exposes it to Lua in the global table h. Most cases
 * end by running a small chunk, to show that the state still works after the failure.
 */
using Engine.Lua;

namespace Engine.Tests.Lua;

/// <summary>Cases that used to end the process; each runs in a child process, so a regression fails one test.</summary>
public sealed class LuaCrashTest
{
    /// <summary>
    /// Every round leaves two unreferenced objects whose finalisers raise, a proxy with __gc and an
    /// FFI array with ffi.gc, so one run leaves up to 2000 errors for the collector to meet.
    /// newproxy(true) gives each proxy a metatable of its own to hold __gc.
    /// </summary>
    private const string FailingFinalisers = """
        local ffi = require 'ffi'
        for i = 1, 1000 do
          local p = newproxy(true)
          getmetatable(p).__gc = function() error('gc boom') end
          ffi.gc(ffi.new('int[1]'), function() error('ffi boom') end)
        end
        """;

    /// <summary>
    /// Begin and End calls must pair up, innermost first. The null module stands for the global
    /// level, so scripts reach the function as h.name. The caller owns the state and must dispose
    /// it.
    /// </summary>
    private static LuaState WithHostFunction(string name, LuaHostFunction function)
    {
        var lua = new LuaState();
        lua.BeginModule(null);
        lua.BeginStaticLibs("h");
        lua.RegFunction(name, function);
        lua.EndStaticLibs();
        lua.EndModule();
        return lua;
    }

    // A finaliser's error surfaces as a Lua error of whichever call collected it, never as an abort.
    private static void AssertOnlyFinaliserErrors(Action call)
    {
        try
        {
            call();
        }
        catch (LuaException e)
        {
            // A call that throws nothing passes too, since when the collector runs is not fixed.
            // Any other exception type escapes and fails the case.
            Assert.Matches("gc boom|ffi boom", e.Message);
        }
    }

    [Fact]
    public void FailingFinalisersNeverEndTheProcess() => ChildProcess.AssertPasses(FailingFinalisersCase);

    private static void FailingFinalisersCase()
    {
        // Later chunks are loaded and run while the failing finalisers are collected (also with the gate's fallback).
        foreach (bool luaGc in new[] { false, true })
        {
            // The switch is static and matters while the state is constructed, so it is put back
            // straight after, before other states are made.
            Engine.Lua.Native.CollectorGate.PreferLuaGc = luaGc;
            using var lua = new LuaState();
            Engine.Lua.Native.CollectorGate.PreferLuaGc = false;
            Assert.Equal(!luaGc, lua.Gate.IsDirect);
            AssertOnlyFinaliserErrors(() => lua.DoString(FailingFinalisers));
            // One error ends only the call it surfaced in, so each call is guarded on its own
            // rather than the loop as a whole.
            for (int i = 0; i < 2000; i++)
                AssertOnlyFinaliserErrors(() => lua.DoString("return 1"));
            for (int i = 0; i < 10; i++)
                AssertOnlyFinaliserErrors(lua.CollectGarbage);
            // Unguarded on purpose: after the full collections no finaliser error may be left to
            // surface here.
            Assert.Equal(1.0, lua.DoString("return 1")[0]);
        }

        // A host function that allocates a lot while they are pending.
        using (LuaState lua = WithHostFunction("many", s =>
               {
                   for (int i = 0; i < 200_000; i++)
                   {
                       // Each string is distinct and popped at once, so the loop makes garbage to
                       // drive the collector while the stack stays flat.
                       s.PushString("s" + i);
                       s.Pop();
                   }
                   s.PushString("done");
                   return 1;
               }))
        {
            AssertOnlyFinaliserErrors(() => lua.DoString(FailingFinalisers));
            for (int i = 0; i < 20; i++)
                AssertOnlyFinaliserErrors(() => lua.DoString("assert(h.many() == 'done')"));
            Assert.Equal(new object?[] { true, "done" }, lua.DoString("return pcall(h.many)"));
        }

        // Closing runs what is left.
        var closing = new LuaState();
        AssertOnlyFinaliserErrors(() => closing.DoString(FailingFinalisers));
        // Close stands outside the guard, so a finaliser error that escapes from it fails the
        // case.
        closing.Close();
    }

    [Fact]
    public void PushingPastTheStackFailsTheCall() => ChildProcess.AssertPasses(PushingPastTheStackCase);

    private static void PushingPastTheStackCase()
    {
        using LuaState lua = WithHostFunction("many", s =>
        {
            // Nothing is popped, so the pushes run into the stack limit before the loop ends and
            // pcall receives the error.
            for (int i = 0; i < 70_000; i++)
                s.PushNumber(i);
            return 1;
        });
        object?[] r = lua.DoString("return pcall(h.many)");
        Assert.Equal(false, r[0]);
        Assert.Contains("stack overflow", (string)r[1]!);

        using LuaState grow = WithHostFunction("grow", s =>
        {
            // Asks for the same size in one step, where the loop above grows the stack value by
            // value.
            s.SetTop(70_000);
            return 0;
        });
        r = grow.DoString("return pcall(h.grow)");
        Assert.Equal(false, r[0]);
        Assert.Contains("stack overflow", (string)r[1]!);

        // Outside any host function too.
        Assert.Throws<LuaException>(() =>
        {
            for (int i = 0; i < 70_000; i++)
                lua.PushNumber(i);
        });
        // Drops the values pushed before the failure, so the next chunk starts with an empty
        // stack.
        lua.SetTop(0);
        Assert.Equal(3.0, lua.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void StackApiAfterCloseOrFromAnotherThreadIsRefused() => ChildProcess.AssertPasses(StackApiCase);

    private static void StackApiCase()
    {
        var lua = new LuaState();
        // Gives index 1 a value for the calls below to aim at, and a witness that none of them
        // changed the stack.
        lua.PushNumber(5);
        var calls = new Action[]
        {
            () => _ = lua.Top, () => lua.SetTop(0), () => lua.Pop(), () => lua.PushValue(1), () => _ = lua.TypeOf(1),
            () => lua.PushNil(), () => lua.PushNumber(1), () => lua.PushBoolean(true), () => lua.PushString("x"),
            () => lua.PushBytes([1]), () => lua.Push((object)"x"), () => lua.Push(2.0), () => lua.Push(new object()),
            () => lua.PushGlobal("print"), () => lua.PushResults(1, 2), () => lua.EnsureStack(100),
            () => _ = lua.ToNumber(1), () => _ = lua.ToBoolean(1), () => _ = lua.ToText(1), () => _ = lua.ToBytes(1),
            () => _ = lua.ToObject(1), () => _ = lua.ToObject(1, typeof(int)), () => _ = lua.To<int>(1),
            () => _ = lua.CheckType(1, typeof(int)), () => _ = lua.RawEquals(1, 1), () => lua.Self(1, typeof(object)),
        };

        foreach (Action call in calls)
        {
            // The exception is recorded inside the thread because an unhandled one there would end
            // the process.
            Exception? error = null;
            var thread = new Thread(() => error = Record.Exception(call));
            thread.Start();
            thread.Join();
            // IsType wants the exact type. ObjectDisposedException derives from
            // InvalidOperationException, so this also tells a wrong thread from a closed state.
            Assert.IsType<InvalidOperationException>(error);
        }
        Assert.Equal(1, lua.Top);
        Assert.Equal(5.0, lua.ToNumber(1));

        lua.Close();
        foreach (Action call in calls)
            Assert.Throws<ObjectDisposedException>(call);
    }

    [Fact]
    public void DeepHostRecursionIsACStackOverflowOnAnyThread() => ChildProcess.AssertPasses(DeepRecursionCase);

    private static void DeepRecursionCase()
    {
        Recurse();
        Exception? error = null;
        // 1 << 20 bytes is a 1 MB stack, so Lua's own limit has to strike before that much host
        // stack is used up.
        var small = new Thread(() => error = Record.Exception(Recurse), 1 << 20);
        small.Start();
        small.Join();
        Assert.Null(error);

        static void Recurse()
        {
            // Declared before the host function that captures it and filled in once the script has
            // defined down; the lambda reads it only when called.
            LuaFunction? down = null;
            using LuaState lua = WithHostFunction("rec", s =>
            {
                // Each level goes from Lua into the host and back: down(0) calls h.rec(0), which
                // calls down(1), and so on without an end.
                s.PushNumber(down!.Func<double, double>(s.ToNumber(1) + 1));
                return 1;
            });
            lua.DoString("depth = 0 function down(n) depth = n return h.rec(n) end");
            down = lua.GetFunction("down")!;
            var e = Assert.Throws<LuaException>(() => lua.DoString("down(0)"));
            Assert.Contains("C stack overflow", e.Message);
            // The global depth keeps the last level entered, so the overflow must come after at
            // least 100 levels and by level 1000.
            Assert.InRange(Convert.ToDouble(lua["depth"]), 100, 1000);
            Assert.Equal(2.0, lua.DoString("return 1 + 1")[0]); // the state goes on
            down.Dispose();
        }
    }
}
