using System.Buffers;
using System.Reflection;
using Engine.Lua;

namespace Engine.Events;

/// <summary>
/// A call stored with an event so that templates and copies carry it: a method on an engine object (usually a
/// component), found by name when the event is raised.
/// </summary>
/// <remarks>
/// The method is a public instance method of the target's type or a base, taking either no parameter or exactly the
/// event's arguments; content cannot reach non-public members through it. A target that is gone is skipped; one that
/// lacks the method is reported on the engine log.
/// </remarks>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? Target;
    public string MethodName = "";

    public PersistentCall()
    {
    }

    public PersistentCall(EngineObject target, string methodName)
    {
        Target = target;
        MethodName = methodName;
    }

    internal void Invoke(object?[] arguments)
    {
        if (!EngineObject.IsAlive(Target))
            return;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.FlattenHierarchy;
        MethodInfo? method = null;
        foreach (MethodInfo m in Target!.GetType().GetMethods(flags))
        {
            if (m.Name != MethodName)
                continue;
            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == 0 && method is null)
                method = m;
            else if (ps.Length == arguments.Length && Matches(ps, arguments))
            {
                method = m;
                break;
            }
        }
        if (method is null)
        {
            Log.Error("The event's stored call '" + MethodName + "' was not found on " + Target + ".");
            return;
        }
        method.Invoke(Target, method.GetParameters().Length == 0 ? [] : arguments);
    }

    private static bool Matches(ParameterInfo[] ps, object?[] args)
    {
        for (int i = 0; i < ps.Length; i++)
        {
            Type t = ps[i].ParameterType;
            if (args[i] is null ? t.IsValueType && Nullable.GetUnderlyingType(t) is null : !t.IsInstanceOfType(args[i]))
                return false;
        }
        return true;
    }
}

/// <summary>
/// Base of the engine's events: calls stored with the event (serialized, so templates and copies carry them) and
/// listeners added at run time (not serialized). Raising calls the stored calls first, then the listeners, each in the
/// order added; an exception from one is logged and the others still run.
/// </summary>
[Serializable]
public abstract class EngineEventBase
{
    [SerializeField] private List<PersistentCall> _persistentCalls = new();

    /// <summary>The stored calls, in order.</summary>
    public List<PersistentCall> PersistentCalls => _persistentCalls;

    public int PersistentEventCount => _persistentCalls.Count;

    public void AddPersistentListener(EngineObject target, string methodName) => _persistentCalls.Add(new PersistentCall(target, methodName));

    private protected void InvokePersistent(object?[] arguments)
    {
        for (int i = 0; i < _persistentCalls.Count; i++)
        {
            try
            {
                _persistentCalls[i].Invoke(arguments);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.Exception(e.InnerException);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    // A snapshot: listeners added or removed while raising take effect at the next raise. Rented, as some events (a
    // scroll view's) are raised every frame of a drag; null when there is no listener.
    private protected static TDelegate[]? Snapshot<TDelegate>(List<TDelegate> listeners) where TDelegate : Delegate
    {
        if (listeners.Count == 0)
            return null;
        TDelegate[] snapshot = ArrayPool<TDelegate>.Shared.Rent(listeners.Count);
        listeners.CopyTo(snapshot);
        return snapshot;
    }

    private protected static void Release<TDelegate>(TDelegate[] snapshot) where TDelegate : Delegate =>
        ArrayPool<TDelegate>.Shared.Return(snapshot, clearArray: true);

    // A delegate made from a Lua function is a new one at every conversion: a script removes the function it added,
    // so a listener that runs the same Lua function counts as the one to remove.
    private protected static void RemoveLast<TDelegate>(List<TDelegate> listeners, TDelegate listener) where TDelegate : Delegate
    {
        int i = listeners.LastIndexOf(listener);
        if (i < 0 && listener.Target is LuaDelegate { func: { } function })
            i = listeners.FindLastIndex(d => d.Target is LuaDelegate { func: { } f } && f.Equals(function));
        if (i >= 0)
            listeners.RemoveAt(i);
    }
}

/// <summary>An event without arguments.</summary>
[Serializable]
public class EngineEvent : EngineEventBase
{
    private readonly List<Action> _listeners = new();

    /// <summary>Listeners added at run time (not carried by copies).</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes the last registration of the listener (same method, same target; for a delegate made from a Lua function, one that runs the same function).</summary>
    public void RemoveListener(Action listener) => RemoveLast(_listeners, listener);

    /// <summary>Removes every run-time listener; stored calls stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (PersistentEventCount > 0)
            InvokePersistent([]);
        int n = _listeners.Count;
        if (Snapshot(_listeners) is not { } snapshot)
            return;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try
                {
                    snapshot[i]();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            Release(snapshot);
        }
    }
}

/// <summary>An event with one argument.</summary>
[Serializable]
public class EngineEvent<T0> : EngineEventBase
{
    private readonly List<Action<T0>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T0> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T0> listener) => RemoveLast(_listeners, listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T0 arg0)
    {
        if (PersistentEventCount > 0)
            InvokePersistent([arg0]);
        int n = _listeners.Count;
        if (Snapshot(_listeners) is not { } snapshot)
            return;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try
                {
                    snapshot[i](arg0);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            Release(snapshot);
        }
    }
}

/// <summary>An event with two arguments.</summary>
[Serializable]
public class EngineEvent<T0, T1> : EngineEventBase
{
    private readonly List<Action<T0, T1>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T0, T1> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T0, T1> listener) => RemoveLast(_listeners, listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T0 arg0, T1 arg1)
    {
        if (PersistentEventCount > 0)
            InvokePersistent([arg0, arg1]);
        int n = _listeners.Count;
        if (Snapshot(_listeners) is not { } snapshot)
            return;
        try
        {
            for (int i = 0; i < n; i++)
            {
                try
                {
                    snapshot[i](arg0, arg1);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            Release(snapshot);
        }
    }
}
