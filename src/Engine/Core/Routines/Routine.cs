using System.Collections;

namespace Engine;

/// <summary>The handle of a running routine. Yield it from another routine to wait until it has ended.</summary>
public sealed class Routine
{
    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        EndOfFrame,
        FixedUpdate,
        Routine,
        Operation,
        Condition,
    }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Wait;
    internal double WaitUntil;
    internal int YieldFrame;
    internal object? WaitObject;
    internal List<Routine>? Waiters;
    internal readonly Action<Exception>? OnError;

    internal Routine(Behaviour owner, IEnumerator body, string? methodName, Action<Exception>? onError)
    {
        Owner = owner;
        MethodName = methodName;
        OnError = onError;
        Stack.Push(body);
    }

    /// <summary>The behaviour the routine runs on.</summary>
    public Behaviour Owner { get; }

    /// <summary>The method name it was started by, or null.</summary>
    public string? MethodName { get; }

    /// <summary>True once the routine has ended: run to its end, stopped, failed, or its behaviour went away.</summary>
    public bool IsFinished { get; internal set; }

    /// <summary>True when it ended by being stopped rather than by running to its end.</summary>
    public bool WasStopped { get; internal set; }

    /// <summary>The exception that ended it, if one did.</summary>
    public Exception? Exception { get; internal set; }
}
