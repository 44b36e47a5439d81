/*
 * Tests calls in the other direction, from Java code into a Lua function wrapped in a proxy.
 * StartWithListener has a script create the proxy and hand it to Caller.listen, which keeps it in
 * a static field; the tests then invoke it from there or through Caller's methods. They cover a
 * call on the main thread, a call from a worker while frames go on, and a call from a worker while
 * the main thread is blocked.
 */
using Engine;
using Engine.Java;
using Engine.Lua;
using QxLua;
using Tests.Shared;

namespace QxFrame.Tests;

public class LuaJavaProxyTest : LuaTest
{
    /// <summary>A Java class that keeps a listener and calls it, here or from a thread of its own.</summary>
    public sealed class Caller
    {
        /// <summary>
        /// Static, because the script hands the proxy to a static method and the tests fetch it
        /// from here; the constructor clears it so that no proxy of an earlier test is used.
        /// </summary>
        public static JavaProxy? listener;

        public static void listen(JavaProxy l) => listener = l;

        /// <summary>Calls the listener <paramref name="n"/> times; the number of calls that got null back.</summary>
        public static int fireMany(int n)
        {
            // The Lua function returns nothing for "onEvent", so each call should count: n calls
            // give n.
            int nulls = 0;
            for (int i = 0; i < n; i++)
                nulls += listener!.Invoke("onEvent", i, "x") is null ? 1 : 0;
            return nulls;
        }

        /// <summary>Calls the listener on a new thread and waits for that thread, as Java code blocking the main thread would.</summary>
        public static string callFromThreadAndWait()
        {
            // Written by the thread and read after Join, so the value is complete when it is
            // returned.
            string outcome = "";
            var t = new Thread(() =>
            {
                // An exception that escaped a plain thread would end the process, so its type name
                // becomes the result.
                try
                {
                    outcome = "returned " + (listener!.Invoke("onBlocked")?.ToString() ?? "null");
                }
                catch (Exception e)
                {
                    outcome = e.GetType().Name;
                }
            });
            t.Start();
            // Holds the calling thread, here the main one, so no frame can run to serve the
            // listener until the thread ends.
            t.Join();
            return outcome;
        }
    }

    public LuaJavaProxyTest()
    {
        Caller.listener = null;
        JavaBridge.RegisterClass<Caller>("com.example.Caller");
        JavaBridge.RegisterClass<LuaJavaInvokerTest.Probe>("com.example.Probe");
    }

    // The script hands Java a proxy whose function counts its calls and answers the probe handle for "who".
    private LuaState StartWithListener()
    {
        LuaState lua = StartLua();
        lua["probe"] = new JavaObject("com.example.Probe");
        lua.DoString("""
            local J = QxLua.LuaJavaInvoker
            calls, seen = 0, {}
            local proxy = QxLua.LuaJavaProxy.New('com.example.Listener', function(name, a, b)
              calls = calls + 1
              seen[#seen + 1] = name .. ':' .. tostring(a) .. ':' .. tostring(b)
              if name == 'who' then
                thread = J.LuaCallStatic(probe, 'System.Int32', 'currentThread')
                return probe
              elseif name == 'bad' then
                return 'not a handle'
              elseif name == 'fail' then
                error('listener failed')
              end
            end)
            J.LuaCallStatic(Engine.Java.JavaClass.New('com.example.Caller'), 'listen', {proxy})
            """);
        // Confirms the proxy went all the way through LuaCallStatic, so later failures concern the
        // calls and not the set-up.
        Assert.NotNull(Caller.listener);
        return lua;
    }

    [Fact]
    public void JavaCallsReachTheLuaFunctionWithTheMethodNameAndLeaveTheStackAsItWas()
    {
        LuaState lua = StartWithListener();
        JavaProxy proxy = Caller.listener!;
        // The many calls make a leak visible: a single slot left behind per call would raise the
        // top by 10,000.
        int top = lua.Top;
        Assert.Equal(10_000, new JavaClass("com.example.Caller").CallStatic<int>("fireMany", 10_000));
        Assert.Equal(top, lua.Top);
        Assert.Equal(10_000.0, lua["calls"]);
        // Lua arrays start at 1 while the loop counts from 0, so entry 10,000 belongs to call
        // 9,999.
        Assert.Equal("onEvent:9999:x", ((LuaTable)lua["seen"]!)[10_000]);

        Assert.Equal("com.example.Probe", proxy.Invoke("who")!.ClassName);
        // The function answers a string where a Java handle is expected; a Lua error comes out as
        // a LuaException instead. The last check shows that the stack is level after both
        // failures.
        Assert.Throws<InvalidCastException>(() => proxy.Invoke("bad"));
        LuaException e = Assert.Throws<LuaException>(() => proxy.Invoke("fail"));
        Assert.Contains("listener failed", e.Message);
        Assert.Equal(top, lua.Top);
    }

    [Fact]
    public void ACallFromAnotherThreadRunsOnTheMainThreadAndItsResultGoesBack()
    {
        LuaState lua = StartWithListener();
        JavaProxy proxy = Caller.listener!;
        JavaObject? answer = null;
        int workerId = 0;
        var worker = new Thread(() =>
        {
            workerId = Environment.CurrentManagedThreadId;
            answer = proxy.Invoke("who");
        });
        worker.Start();
        // Frames must be stepped while waiting, since they are what runs the worker's call; a
        // plain Join here would block the thread that has to answer.
        Assert.True(StepUntil(() => !worker.IsAlive), "the worker's call never came back");

        Assert.Equal("com.example.Probe", answer?.ClassName);
        // The script stored the id of the thread it ran on, through Probe.currentThread, and Lua
        // gives it back as a double.
        Assert.Equal((double)MainThread.Id, lua["thread"]);
        Assert.NotEqual(MainThread.Id, workerId);
    }

    [Fact]
    public void ACallWhileTheMainThreadIsBlockedInJavaTimesOutWithALoggedError()
    {
        LuaState lua = StartWithListener();
        // Shortens how long a foreign thread waits for the main one, so the blocked call gives up
        // after 200 ms.
        LuaJavaProxy.MainThreadTimeout = TimeSpan.FromMilliseconds(200);
        using var log = new LogCapture();

        object?[] r = lua.DoString("return QxLua.LuaJavaInvoker.LuaCallStatic(Engine.Java.JavaClass.New('com.example.Caller'), 'System.String', 'callFromThreadAndWait')");
        // Gives a call that was still queued the frames in which it would run; without them the
        // zero count below would prove nothing.
        Step(3);

        Assert.Equal("TimeoutException", r[0]);
        Assert.Contains(log.OfType(LogType.Error), m => m.Contains("com.example.Listener.onBlocked", StringComparison.Ordinal) && m.Contains("abandoned", StringComparison.Ordinal));
        // The abandoned call is dropped, not run late.
        Assert.Equal(0.0, lua["calls"]);
    }
}
