using Engine.Lua;
using QxFrame;

namespace LuaFramework;

/// <summary>
/// What the host keeps of one Lua behaviour class, shared by every object that uses it: the class and description
/// tables, the constructor, the event functions by <see cref="LuaClassFunc"/> value and the object-event subscriptions.
/// A class that failed to load has an error cache: a code and a message, no tables, no functions.
/// </summary>
/// <remarks>
/// The description table's keys: "behaviour_events" (<see cref="LuaClassFunc"/> value → function; other keys are
/// skipped, a value that is not a function still counts the event as handled), "bindind_obj_events" (bound item index
/// → table of member name → function) and "bindings" (read by <see cref="LuaClassPlugin"/>). Main thread only.
/// </remarks>
public class LuaBehaviourClassCache
{
    private static readonly int FuncCount = Enum.GetValues<LuaClassFunc>().Length;

    public readonly string className;
    public readonly LuaTable? classTable;
    public readonly LuaTable? desc;
    public readonly LuaFunction? newFunction;

    /// <summary>One slot per <see cref="LuaClassFunc"/> value.</summary>
    public readonly LuaFunction?[] eventFunctions = new LuaFunction?[FuncCount];

    /// <summary>The events of "behaviour_events", in the table's order.</summary>
    public readonly List<LuaClassFunc> functions = new();

    public readonly List<ObjectEventsItem> objectEvents = new();

    /// <summary>0 when the class loaded.</summary>
    public readonly int errorCode;

    public readonly string errorMessage = "";

    private bool _disposed;

    /// <summary>The error cache of a class that failed to load.</summary>
    public LuaBehaviourClassCache(string className, int errorCode, string? errorMessage)
    {
        this.className = className;
        this.errorCode = errorCode;
        this.errorMessage = errorMessage ?? "";
    }

    /// <summary>The cache of a loaded class: reads "new", "behaviour_events" and "bindind_obj_events".</summary>
    /// <exception cref="InvalidCastException">A value of "bindind_obj_events" is not a table.</exception>
    public LuaBehaviourClassCache(string className, LuaTable? classTable, LuaTable? desc)
    {
        this.className = className;
        this.classTable = classTable;
        this.desc = desc;
        newFunction = classTable?.GetFunction("new");
        if (desc is null)
            return;
        if (desc.GetTable("behaviour_events") is { } events)
        {
            foreach (KeyValuePair<object, object?> pair in events.Pairs())
            {
                if (pair.Key is not LuaClassFunc f)
                {
                    (pair.Value as LuaRef)?.Dispose();
                    continue;
                }
                functions.Add(f);
                if (pair.Value is LuaFunction fn && (int)f >= 0 && (int)f < FuncCount)
                    eventFunctions[(int)f] = fn;
                else
                    (pair.Value as LuaRef)?.Dispose();
            }
            events.Dispose();
        }
        if (desc.GetTable("bindind_obj_events") is { } objectTable)
        {
            objectEvents.Clear();
            try
            {
                foreach (KeyValuePair<object, object?> pair in objectTable.Pairs())
                {
                    if (pair.Key is not double index)
                        continue;
                    if (pair.Value is not LuaTable members)
                        throw new InvalidCastException("bindind_obj_events[" + index + "] of " + className + " is not a table");
                    foreach (KeyValuePair<object, object?> member in members.Pairs())
                    {
                        if (member.Key is string name && member.Value is LuaFunction fn)
                            objectEvents.Add(new ObjectEventsItem { index = (int)Math.Truncate(index), name = name, func = fn });
                    }
                    members.Dispose();
                }
            }
            finally
            {
                objectTable.Dispose();
            }
        }
    }

    public bool hasError => errorCode != 0;

    public bool IsDisposed() => _disposed;

    /// <summary>The function of event <paramref name="f"/>, or null; null with an error line on an error cache.</summary>
    public LuaFunction? GetFunc(LuaClassFunc f)
    {
        if (hasError)
        {
            Engine.Log.Error("call a load error class:" + className);
            return null;
        }
        int i = (int)f;
        return i >= 0 && i < FuncCount ? eventFunctions[i] : null;
    }

    /// <summary>Calls the function of event <paramref name="f"/> with <paramref name="self"/> (when it is a live table); nothing without one.</summary>
    /// <exception cref="LuaException">A Lua error in the function.</exception>
    public void CallFunc(LuaClassFunc f, LuaTable? self)
    {
        if (hasError)
        {
            Engine.Log.Error("call a load error class:" + className);
            return;
        }
        LuaFunction? fn = GetFunc(f);
        if (fn is null || fn.Reference <= 0)
            return;
        fn.BeginPCall();
        try
        {
            if (self is { IsAlive: true })
                fn.Push(self);
            fn.PCall();
        }
        finally
        {
            fn.EndPCall();
        }
    }

    /// <summary>As <see cref="CallFunc"/>, and returns the table the function returned (or null).</summary>
    public LuaTable? InvokFuncForTable(LuaClassFunc f, LuaTable? self)
    {
        if (hasError)
        {
            Engine.Log.Error("Invok a load error class:" + className);
            return null;
        }
        LuaFunction? fn = GetFunc(f);
        if (fn is null || fn.Reference <= 0)
            return null;
        object? result;
        fn.BeginPCall();
        try
        {
            if (self is { IsAlive: true })
                fn.Push(self);
            fn.PCall();
            result = fn.ReadNext();
        }
        finally
        {
            fn.EndPCall();
        }
        if (result is LuaTable t)
            return t;
        (result as LuaRef)?.Dispose();
        return null;
    }

    /// <summary>A new instance: the class's "new" called with the class table; null (logged) on an error cache.</summary>
    public LuaTable? New()
    {
        if (hasError || newFunction is null)
        {
            Engine.Log.Error("Invok a load error class:" + className);
            return null;
        }
        object?[] results = newFunction.Call(classTable);
        for (int i = 1; i < results.Length; i++)
            (results[i] as LuaRef)?.Dispose();
        if (results.Length > 0 && results[0] is LuaTable instance)
            return instance;
        if (results.Length > 0)
            (results[0] as LuaRef)?.Dispose();
        return null;
    }

    /// <summary>The class table's "executeInEditor" when it is a boolean; false otherwise and for an error cache.</summary>
    public bool IsExecuteInEditor()
    {
        if (hasError)
            return false;
        if (classTable is not { IsAlive: true })
        {
            Diagnostic.Error("Lua class 异常:" + className, true);
            return false;
        }
        return classTable["executeInEditor"] is true;
    }

    /// <summary>Disposes the table handles; the cache then has no tables.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        classTable?.Dispose();
        desc?.Dispose();
        newFunction?.Dispose();
    }

    public override string ToString() => hasError ? className + "(error " + errorCode + ": " + errorMessage + ")" : className;
}
