using Engine;
using Engine.Java;
using Engine.Lua;

namespace QxLua;

/// <summary>
/// A Java interface implemented by one Lua function: every call of the interface calls it with the Java method's name
/// and then the call's arguments, and its first result (nil or a Java object handle) is what Java receives.
/// </summary>
/// <remarks>
/// The Lua state is single-threaded, so a call that Java makes on another thread is handed to the main thread, which
/// runs it in its next frame while the caller waits. When the main thread does not take it within
/// <see cref="MainThreadTimeout"/> (it may itself be blocked inside a Java call waiting for this one), the call is
/// abandoned: an error is logged and Java gets a <see cref="TimeoutException"/>. Lua errors and results that are not
/// handles reach Java as exceptions; the Lua stack is left as it was.
/// </remarks>
public class LuaJavaProxy : JavaProxy
{
    private const int Pending = 0, Running = 1, Abandoned = 2;

    /// <summary>The function answering every call; the Lua state owns it, so the proxy must not outlive the state.</summary>
    private readonly LuaFunction _InvokFunc;

    private readonly SynchronizationContext? _mainThread;

    /// <param name="javaInterface">The interface's full Java name.</param>
    /// <param name="invokFunc">The Lua function called as <c>f(methodName, ...)</c>.</param>
    public LuaJavaProxy(string javaInterface, LuaFunction invokFunc) : base(javaInterface)
    {
        _InvokFunc = invokFunc ?? throw new ArgumentNullException(nameof(invokFunc));
        _mainThread = EnginePlayer.Current?.SynchronizationContext;
    }

    /// <summary>How long a call from another thread waits for the main thread to take it. 5 seconds by default.</summary>
    public static TimeSpan MainThreadTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Calls the Lua function (on the main thread) and returns its first result as a handle.</summary>
    /// <exception cref="LuaException">The Lua function failed.</exception>
    /// <exception cref="InvalidCastException">Its first result is neither nil nor a Java object handle.</exception>
    /// <exception cref="TimeoutException">Called off the main thread, and the main thread did not take the call in time.</exception>
    public override JavaObject? Invoke(string methodName, params object?[] args)
    {
        args ??= [];
        return MainThread.IsCurrent ? CallLua(methodName, args) : CallFromOtherThread(methodName, args);
    }

    private JavaObject? CallLua(string methodName, object?[] args)
    {
        LuaFunction f = _InvokFunc;
        f.BeginPCall();
        try
        {
            f.Push(methodName);
            foreach (object? a in args)
                f.Push(a);
            f.PCall();
            return f.ReadNext<JavaObject>();
        }
        finally
        {
            f.EndPCall();
        }
    }

    private JavaObject? CallFromOtherThread(string methodName, object?[] args)
    {
        SynchronizationContext context = _mainThread
            ?? throw new InvalidOperationException("LuaJavaProxy " + JavaInterface + "." + methodName + ": no main thread to run the Lua function on");
        var call = new PostedCall(this, methodName, args);
        context.Post(static c => ((PostedCall)c!).RunOnMainThread(), call);
        if (!call.Done.Wait(MainThreadTimeout) && Interlocked.CompareExchange(ref call.State, Abandoned, Pending) == Pending)
        {
            // The main thread will skip it; it never touches the event again.
            call.Done.Dispose();
            string text = "LuaJavaProxy " + JavaInterface + "." + methodName + ": the main thread did not take the call within "
                + MainThreadTimeout.TotalSeconds + " s (is it blocked in a Java call?); abandoned";
            Log.Error(text);
            throw new TimeoutException(text);
        }
        // Taken in time, or taken just as the wait ran out: it finishes on the main thread.
        call.Done.Wait();
        call.Done.Dispose();
        if (call.Error is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(call.Error).Throw();
        return call.Result;
    }

    private sealed class PostedCall(LuaJavaProxy proxy, string methodName, object?[] args)
    {
        public int State = Pending;
        public readonly ManualResetEventSlim Done = new();
        public JavaObject? Result;
        public Exception? Error;

        public void RunOnMainThread()
        {
            if (Interlocked.CompareExchange(ref State, Running, Pending) != Pending)
                return;
            try
            {
                Result = proxy.CallLua(methodName, args);
            }
            catch (Exception e)
            {
                Error = e;
            }
            finally
            {
                Done.Set();
            }
        }
    }
}
