using System.Collections;
using Engine.Lua;
using LuaFramework;
using QxFrame;

namespace QxLua;

/// <summary>
/// Lua coroutines as host routines. <see cref="Wrap(LuaFunction)"/> turns a Lua function into a routine that resumes a coroutine
/// of it once per step and hands each yielded value to the routine runner, so a script waits for frames, timed waits
/// or nested routines as host code does. A wrapped function ends by yielding or returning <see cref="YieldFinished"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class LuaEnumerator
{
    private static LuaFunction? _ResumeFunc, _CreateFunc, _ErrorFunc, _TracebackFunc;

    private readonly string _Name;

    private LuaEnumerator(string name) => _Name = name;

    /// <summary>The marker a Lua routine yields or returns to end its host routine.</summary>
    public static LuaEnumerator YieldFinished { get; } = new("YieldFinished");

    /// <summary>A routine, not started yet, that runs <paramref name="threadFunc"/> as a coroutine; <paramref name="name"/> is not used.</summary>
    public static IEnumerator Wrap(LuaFunction threadFunc, string? name)
    {
        ArgumentNullException.ThrowIfNull(threadFunc);
        return new Routine(threadFunc);
    }

    /// <summary>A routine, not started yet, that runs <paramref name="threadFunc"/> as a coroutine.</summary>
    public static IEnumerator Wrap(LuaFunction threadFunc) => Wrap(threadFunc, null);

    /// <summary>
    /// Runs <paramref name="enumerator"/> to its end at once: a yielded routine runs to its end first (depth first);
    /// every other yielded value is ignored.
    /// </summary>
    public static void Execute(IEnumerator? enumerator)
    {
        if (enumerator is null)
            return;
        while (enumerator.MoveNext())
        {
            if (enumerator.Current is IEnumerator nested)
                Execute(nested);
        }
    }

    /// <summary>A routine that runs <paramref name="enumerator"/> nested (a frame's wait for none), then calls <paramref name="callback"/>.</summary>
    public static IEnumerator AppendCallback(IEnumerator? enumerator, Action? callback)
    {
        yield return enumerator;
        callback?.Invoke();
    }

    /// <summary>Forgets the cached Lua functions (the manager calls it when it closes the state).</summary>
    public static void Clear()
    {
        _ResumeFunc = _CreateFunc = _ErrorFunc = _TracebackFunc = null;
    }

    /// <summary>Does nothing.</summary>
    public static void printStack()
    {
    }

    /// <summary>The marker's name.</summary>
    public override string ToString() => _Name;

    // The state's coroutine functions, fetched again when the manager no longer accepts the state they came from.
    private static void CheckLuaFunctions()
    {
        if (_ResumeFunc is { State: { } s } && ULuaManager.instance.CheckLuaStateValid(s))
            return;
        LuaState state = ULuaManager.instance.GetState();
        _ResumeFunc = state.GetFunction("coroutine.resume");
        _CreateFunc = state.GetFunction("coroutine.create");
        _ErrorFunc = state.GetFunction("error");
        _TracebackFunc = state.GetFunction("debug.traceback");
        if (_ResumeFunc is null || _CreateFunc is null || _ErrorFunc is null)
            throw new LuaException("LuaEnumerator: the Lua state has no coroutine functions");
    }

    /// <summary>The wrapped routine: one resume of its coroutine per step.</summary>
    private sealed class Routine(LuaFunction threadFunc) : IEnumerator, IDisposable
    {
        private LuaThread? _thread;
        private bool _started, _ended;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            if (_ended)
                return false;
            object? value;
            if (!_started)
            {
                _started = true;
                CheckLuaFunctions();
                object?[] created = _CreateFunc!.Call(threadFunc);
                _thread = created.Length > 0 ? created[0] as LuaThread : null;
                if (_thread is null)
                    return Fail("coroutine.create gave no coroutine", first: true);
                if (!Resume(out value, out string? error))
                    return Fail(error, first: true);
            }
            else
            {
                if (_thread is not { IsAlive: true })
                {
                    Diagnostic.ColorLog("LuaEnumerator Wrap (BeginPCall) is break. Because the LuaState is null!", LogColor.Red, true);
                    return Finish();
                }
                if (!Resume(out value, out string? error))
                    return Fail(error, first: false);
            }
            if (ReferenceEquals(value, YieldFinished))
                return Finish();
            if (_thread is not { IsAlive: true })
            {
                Diagnostic.ColorLog("LuaEnumerator Wrap (current) is break. Because the LuaState is null!", LogColor.Red, true);
                return Finish();
            }
            Current = value;
            return true;
        }

        // One protected call of coroutine.resume: its status and its first value as a host value.
        private bool Resume(out object? value, out string? error)
        {
            object?[] results = _ResumeFunc!.Call(_thread);
            bool ok = results.Length > 0 && results[0] is true;
            value = results.Length > 1 ? results[1] : null;
            error = ok ? null : value?.ToString() ?? "nil";
            for (int i = 2; i < results.Length; i++)
                (results[i] as LuaRef)?.Dispose();
            return ok;
        }

        private bool Fail(string? error, bool first)
        {
            string message = first ? error ?? "" : "resume error:" + error;
            // The coroutine's own frames say where the script failed.
            string? trace = _TracebackFunc is { IsAlive: true } && _thread is { IsAlive: true }
                ? _TracebackFunc.Call(_thread, error ?? "").FirstOrDefault() as string
                : null;
            Finish();
            _ErrorFunc!.Call(trace ?? message);
            throw new LuaException(message);
        }

        private bool Finish()
        {
            _ended = true;
            Current = null;
            _thread?.Dispose();
            _thread = null;
            return false;
        }

        public void Reset() => throw new NotSupportedException("a Lua routine cannot be reset");

        public void Dispose()
        {
            if (!_ended)
                Finish();
        }
    }
}
