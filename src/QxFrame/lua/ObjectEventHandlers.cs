using System.Reflection;
using Engine;
using Engine.Events;
using Engine.Lua;

namespace LuaFramework;

/// <summary>
/// Subscribes Lua functions to the UI events of bound objects (a button's click, a toggle's, slider's or text field's
/// value change) by member name: the member's declared type picks the adder (the first of the parameterless, string,
/// int, float and bool engine events it derives from), and the listener calls the function with the instance, the
/// object and the event's value. Listeners are never removed here; they live as long as the event object.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class ObjectEventHandlers
{
    /// <summary>Adds one listener to an event object.</summary>
    public delegate void ListenerAddHandler(object target, object eventObject, LuaTable self, LuaFunction func);

    public delegate void ListenerAddHandlerImpl0(object target, EngineEvent eventObject, LuaTable self, LuaFunction func);

    public delegate void ListenerAddHandlerImpl1<T>(object target, EngineEvent<T> eventObject, LuaTable self, LuaFunction func);

    private static readonly List<(Type Type, ListenerAddHandler Add)> handlerList = new();
    private static readonly Dictionary<Type, ListenerAddHandler?> handlerByType = new();

    static ObjectEventHandlers()
    {
        addHandler(static (target, e, self, func) => e.AddListener(() => Invoke(func, self, target)));
        addHandler1<string>(static (target, e, self, func) => e.AddListener(v => Invoke(func, self, target, v)));
        addHandler1<int>(static (target, e, self, func) => e.AddListener(v => Invoke(func, self, target, v)));
        addHandler1<float>(static (target, e, self, func) => e.AddListener(v => Invoke(func, self, target, v)));
        addHandler1<bool>(static (target, e, self, func) => e.AddListener(v => Invoke(func, self, target, v)));
    }

    private static void addHandler(ListenerAddHandlerImpl0 caller) =>
        handlerList.Add((typeof(EngineEvent), (target, e, self, func) => caller(target, (EngineEvent)e, self, func)));

    private static void addHandler1<T>(ListenerAddHandlerImpl1<T> caller) =>
        handlerList.Add((typeof(EngineEvent<T>), (target, e, self, func) => caller(target, (EngineEvent<T>)e, self, func)));

    /// <summary>
    /// Adds to <paramref name="obj"/>'s event member <paramref name="name"/> (a public property, else a public field) a
    /// listener that calls <paramref name="func"/>(<paramref name="self"/>, obj[, value]). A missing member or an event
    /// type no adder serves is logged and adds nothing.
    /// </summary>
    public static void AddEventListener(EngineObject obj, string name, LuaTable self, LuaFunction func)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Type type = obj.GetType();
        Type declared;
        object? eventObject;
        if (type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance) is { } property)
        {
            declared = property.PropertyType;
            eventObject = property.GetValue(obj);
        }
        else if (type.GetField(name, BindingFlags.Public | BindingFlags.Instance) is { } field)
        {
            declared = field.FieldType;
            eventObject = field.GetValue(obj);
        }
        else
        {
            Engine.Log.Error("Event property or field not find,property:" + name + " object:" + obj);
            return;
        }
        if (FindHandler(declared) is not { } add || eventObject is null)
        {
            Engine.Log.Error("Event type not supported! field:" + name + " target object:" + obj);
            return;
        }
        add(obj, eventObject, self, func);
    }

    private static ListenerAddHandler? FindHandler(Type declared)
    {
        if (handlerByType.TryGetValue(declared, out ListenerAddHandler? known))
            return known;
        ListenerAddHandler? found = null;
        foreach ((Type t, ListenerAddHandler add) in handlerList)
        {
            if (t.IsAssignableFrom(declared))
            {
                found = add;
                break;
            }
        }
        handlerByType[declared] = found;
        return found;
    }

    private static void Invoke(LuaFunction func, LuaTable self, object target)
    {
        func.BeginPCall();
        try
        {
            func.Push(self);
            func.Push(target);
            func.PCall();
        }
        finally
        {
            func.EndPCall();
        }
    }

    private static void Invoke<T>(LuaFunction func, LuaTable self, object target, T value)
    {
        func.BeginPCall();
        try
        {
            func.Push(self);
            func.Push(target);
            func.Push(value);
            func.PCall();
        }
        finally
        {
            func.EndPCall();
        }
    }
}
