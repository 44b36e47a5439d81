/*
 * Tests the enumerator that runs a Lua function as a coroutine, so that C# can step it like any
 * other IEnumerator. Some tests give it to a RoutineHost and advance frames with Step; others call
 * MoveNext by hand to see each result or exception. The Lua functions are globals of Init.lua, and
 * the C# Wrap helper finds them by name through the Lua function wrap. Start has to run before
 * Wrap, because Wrap uses the state the manager holds at that moment.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Lua;
using LuaFramework;
using QxLua;

namespace QxFrame.Tests;

/// <summary>A component that runs routines for tests.</summary>
public class RoutineHost : Behaviour
{
}

public class LuaEnumeratorTest : LuaTest
{
    private const string Scripts = """
        local E = QxLua.LuaEnumerator
        function counted()
          steps = 0
          for i = 1, 3 do steps = steps + 1 coroutine.yield() end
          done = true
          coroutine.yield(E.YieldFinished)
        end
        function waits()
          coroutine.yield(Engine.WaitForSeconds.New(0.5))
          waited = true
          return E.YieldFinished
        end
        function returns() return 1 end
        function fails() coroutine.yield() error("routine broke") end
        function wrap(name) return E.Wrap(_G[name]) end
        """;

    private LuaState Start()
    {
        // The returned function is joined to the last line of the script, so the line numbers of
        // the text before it stay as they are.
        LuaState lua = StartLua(("Init.lua", Scripts + " return function() end"));
        return lua;
    }

    private IEnumerator Wrap(string name) => (IEnumerator)ULuaManager.instance.GetState().GetFunction("wrap")!.Call(name)[0]!;

    private static RoutineHost Host() => new SceneObject("host").AddComponent<RoutineHost>();

    [Fact]
    public void AFunctionThatYieldsThreeTimesFinishesInTheFourthStep()
    {
        LuaState lua = Start();
        // StartRoutine runs the first step at once, so steps is 1 before any frame. Two frames
        // bring it to 3, and the next one leaves the loop, sets done and yields YieldFinished,
        // which ends the routine in that same step.
        Routine routine = Host().StartRoutine(Wrap("counted"))!;
        Assert.Equal(1.0, lua["steps"]);
        Step(2);
        Assert.Equal(3.0, lua["steps"]);
        Assert.False(routine.IsFinished);
        Step();
        Assert.Equal(true, lua["done"]);
        Assert.True(routine.IsFinished);
        Assert.Null(routine.Exception);
    }

    [Fact]
    public void AYieldedValueIsTheHostsWaitInstruction()
    {
        LuaState lua = Start();
        Routine routine = Host().StartRoutine(Wrap("waits"))!;
        // Ten frames of 1/30 second make about 0.33 seconds, short of the 0.5 second wait; ten
        // more make about 0.67 and pass it.
        Step(10, 1f / 30f);
        Assert.Null(lua["waited"]);
        Step(10, 1f / 30f);
        Assert.Equal(true, lua["waited"]);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void AFunctionThatOnlyReturnsEndsWithTheDeadCoroutineError()
    {
        Start();
        IEnumerator e = Wrap("returns");
        // The returned 1 is handed out like a yielded value, so this step succeeds although the
        // coroutine is already dead. The next step resumes it and throws, and after that the
        // enumerator just reports its end.
        Assert.True(e.MoveNext());
        Assert.Equal(1.0, e.Current);
        var error = Assert.Throws<LuaException>(() => e.MoveNext());
        Assert.Contains("cannot resume dead coroutine", error.Message);
        Assert.False(e.MoveNext());
    }

    [Fact]
    public void AnErrorInTheCoroutineIsRaisedWithItsTraceback()
    {
        Start();
        IEnumerator e = Wrap("fails");
        Assert.True(e.MoveNext());
        var error = Assert.Throws<LuaException>(() => e.MoveNext());
        Assert.Contains("routine broke", error.Message);
        // The coroutine's own frames, where the script failed.
        string trace = error.Message[error.Message.IndexOf("stack traceback:", StringComparison.Ordinal)..];
        // Only the text from "stack traceback:" on is searched, because Lua's error function can
        // put the same position in front of the message itself, which would prove nothing about
        // the frames.
        Assert.Contains("Init.lua:14", trace);
    }

    [Fact]
    public void ClosingTheStateEndsAWaitingRoutineQuietly()
    {
        Start();
        IEnumerator e = Wrap("counted");
        Assert.True(e.MoveNext());
        // The state goes away while the coroutine is suspended in its first yield. The next
        // MoveNext must then return false and log the break instead of throwing.
        ULuaManager.Clear();
        Assert.False(e.MoveNext());
        Assert.Contains("LuaEnumerator Wrap (BeginPCall) is break. Because the LuaState is null!", LogTexts());
    }

    [Fact]
    public void ARoutineWhoseObjectIsDestroyedReleasesItsCoroutine()
    {
        LuaState lua = Start();
        RoutineHost host = Host();
        StartOn(host);
        Step();
        EngineObject.DestroyImmediate(host.SceneObject);
        Step();
        // Objects are freed in turns: a Lua collection can let go of .NET objects, and .NET
        // finalizers then queue handles for release. Up to three rounds are allowed, and the loop
        // stops as soon as something is queued.
        for (int i = 0; i < 3 && lua.PendingReleaseCount == 0; i++)
        {
            lua.CollectGarbage();
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.True(lua.PendingReleaseCount > 0, "nothing of the routine was released");
        // Queued handles stay pending until this call, which has to empty the queue.
        lua.ReleasePendingHandles();
        Assert.Equal(0, lua.PendingReleaseCount);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary in the test's own frame still refers to the
    /// routine, which would stop the collector from freeing it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StartOn(RoutineHost host) => host.StartRoutine(Wrap("counted"));

    [Fact]
    public void ExecuteRunsNestedRoutinesDepthFirstAndAppendCallbackCallsAfter()
    {
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner 1");
            yield return null;
            order.Add("inner 2");
        }
        IEnumerator Outer()
        {
            order.Add("outer 1");
            yield return Inner();
            order.Add("outer 2");
            yield return 5;
        }
        // Execute runs everything to the end within this call. The nested enumerator is finished
        // before "outer 2", and the plain values null and 5 do not hold it up.
        LuaEnumerator.Execute(LuaEnumerator.AppendCallback(Outer(), () => order.Add("callback")));
        Assert.Equal(["outer 1", "inner 1", "inner 2", "outer 2", "callback"], order);
        // With neither a routine nor a callback, the result must still be something Execute can
        // run without an exception.
        LuaEnumerator.Execute(LuaEnumerator.AppendCallback(null, null));
        Assert.Equal("YieldFinished", LuaEnumerator.YieldFinished.ToString());
    }

    [Fact]
    public void TheToEnumeratorModuleRunsAFunctionWithArguments()
    {
        LuaState lua = Start();
        // The first step receives 2 and 3 and yields 5. The second multiplies to 50 and returns
        // false at once, so a function run through this module does not have to yield
        // YieldFinished itself.
        object? routine = lua.DoString("""
            local to_enumerator = require "to_enumerator"
            return to_enumerator(function(a, b) sum = a + b coroutine.yield(sum) sum = sum * 10 end, 2, 3)
            """)[0];
        var e = Assert.IsAssignableFrom<IEnumerator>(routine);
        Assert.True(e.MoveNext());
        Assert.Equal(5.0, e.Current);
        Assert.False(e.MoveNext());
        Assert.Equal(50.0, lua["sum"]);
        // The number 42 is no function. The message names LuaEnumerator.Wrap, which shows that the
        // module passes its argument on to that method.
        var error = Assert.Throws<LuaException>(() => lua.DoString("require('to_enumerator')(42)"));
        Assert.Contains("invalid arguments to method: QxLua.LuaEnumerator.Wrap", error.Message);
    }

    [Fact]
    public void ANewStateGivesANewRoutineFreshCoroutineFunctions()
    {
        Start();
        IEnumerator before = Wrap("counted");
        Assert.True(before.MoveNext());
        ULuaManager.Clear();
        Start();
        IEnumerator after = Wrap("counted");
        // Two steps are needed: the first starts the coroutine and the second resumes it, so both
        // operations are shown to work in the new state after the old one was cleared.
        Assert.True(after.MoveNext());
        Assert.True(after.MoveNext());
    }
}
