using System.Text;
using Engine.Lua;
using QxFrame;

namespace QxLua;

/// <summary>
/// The bus of named events shared by host code and scripts. A listener registers a callback for an event name on behalf
/// of a target (as a rule a script object's instance table); a trigger hands the ordered argument values to every
/// callback of that name on every active target. Targets are removed whole: all their callbacks for all names at once.
/// </summary>
/// <remarks>
/// <para>A trigger dispatches to the targets registered when it began: one removed meanwhile is skipped, one added
/// meanwhile waits for the next trigger; callbacks may trigger, listen and remove again (each nested trigger takes its
/// own snapshot). Every trigger makes a new argument list that its targets share until one changes it, and none is
/// reused afterwards, so a listener may keep the list it was given (see <see cref="EventListArgs"/>).</para>
/// <para>Main thread only; nothing is locked.</para>
/// </remarks>
public class EventCenter
{
    private static EventCenter? s_instance;

    private readonly Dictionary<object, EventObserver> _DicObserver = new();
    private readonly Stack<List<EventObserver>> _ListPool = new();

    /// <summary>The shared centre, made on first use and kept for the process.</summary>
    public static EventCenter instance => s_instance ??= new EventCenter();

    /// <summary>Number of targets (tests and diagnostics).</summary>
    public int ObserverCount => _DicObserver.Count;

    /// <summary>Registers <paramref name="callback"/> for <paramref name="eventName"/> on behalf of <paramref name="target"/>.</summary>
    public void listen(string eventName, EventNotifyCallback callback, object target)
    {
        if (Check(eventName, callback, target))
            ObserverOf(target).listen(eventName, callback);
    }

    /// <summary>Registers a parameterless <paramref name="callback"/>; it runs after the target's argument callbacks.</summary>
    public void listen(string eventName, Action callback, object target)
    {
        if (Check(eventName, callback, target))
            ObserverOf(target).listen(eventName, callback);
    }

    /// <summary>
    /// Dispatches <paramref name="eventName"/> with the values of <paramref name="args"/> (nulls dropped). An exception of
    /// one target's callbacks is logged with its position and the dispatch goes on.
    /// </summary>
    public void trigger(string eventName, params object?[]? args)
    {
        if (_DicObserver.Count == 0)
            return;
        List<EventObserver> snapshot = TakeSnapshot();
        int count = snapshot.Count;
        EventListArgs? list = null;
        for (int i = 0; i < count; i++)
        {
            EventObserver observer = snapshot[i];
            if (!observer.Active || observer.CallbacksOf(eventName) is not { } callbacks)
                continue;
            try
            {
                if (callbacks.ListCallback.Count == 0)
                {
                    callbacks.trigger(EventListArgs.Unseen);
                    continue;
                }
                list ??= EventListArgs.Of(args);
                int version = list.Version;
                try
                {
                    callbacks.trigger(list);
                }
                finally
                {
                    // A list a target changed is not passed on: the next target gets the trigger's values as they came.
                    if (list.Version != version)
                        list = null;
                }
            }
            catch (Exception e)
            {
                Diagnostic.Error("Error trigger " + i + " eventName:" + eventName + " Error:" + e.Message, true);
                Diagnostic.Error(e.ToString(), true);
            }
        }
        snapshot.Clear();
        _ListPool.Push(snapshot);
    }

    /// <summary>
    /// Dispatches <paramref name="eventName"/> with the values at keys 1 to the table's length. An exception of a callback
    /// ends the dispatch and reaches the caller.
    /// </summary>
    public void trigger(string eventName, [LuaBorrowed] LuaTable luaTable)
    {
        if (_DicObserver.Count == 0)
            return;
        List<EventObserver> snapshot = TakeSnapshot();
        try
        {
            int count = snapshot.Count;
            EventListArgs? list = null;
            for (int i = 0; i < count; i++)
            {
                EventObserver observer = snapshot[i];
                if (!observer.Active || observer.CallbacksOf(eventName) is not { } callbacks)
                    continue;
                if (callbacks.ListCallback.Count == 0)
                {
                    callbacks.trigger(EventListArgs.Unseen);
                    continue;
                }
                list ??= EventListArgs.NewInstance(luaTable);
                int version = list.Version;
                callbacks.trigger(list);
                if (list.Version != version)
                    list = null;
            }
        }
        finally
        {
            // The snapshot goes back also when a callback failed; the failure still reaches the caller.
            snapshot.Clear();
            _ListPool.Push(snapshot);
        }
    }

    /// <summary>Whether <paramref name="obj"/> is a target; false for none.</summary>
    public bool ExistObserver(object? obj) => obj is not null && _DicObserver.ContainsKey(obj);

    /// <summary>Removes the target and all its callbacks; a trigger under way skips it from now on.</summary>
    public void RemoveObserver(object? obj)
    {
        if (obj is null)
        {
            Engine.Log.Error("IgnoreScope 对象为空,请检查传入参数");
            return;
        }
        if (_DicObserver.Remove(obj, out EventObserver? observer))
            observer.Active = false;
    }

    /// <summary>Removes every target; a trigger under way still calls the targets it took.</summary>
    public void ClearAllObserver() => _DicObserver.Clear();

    /// <summary>A dump of the shared centre: its targets, their event names and the names of their callbacks.</summary>
    public static string DisplayToString()
    {
        EventCenter c = instance;
        var sb = new StringBuilder();
        sb.Append('[').Append(typeof(EventCenter).FullName).Append(" num:").Append(c._DicObserver.Count).Append("]\n");
        int k = 0;
        foreach (KeyValuePair<object, EventObserver> pair in c._DicObserver)
        {
            sb.Append(k++).Append(") <").Append(NameOf(pair.Key, pair.Value)).Append(">\n");
            foreach (KeyValuePair<string, ListEventCallBack> e in pair.Value._DicEventCallback)
                sb.Append(e.Key).Append(" = ").Append(e.Value.DisplayToString()).Append('\n');
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string NameOf(object target, EventObserver observer)
    {
        if (target is LuaTable table)
        {
            if (!string.IsNullOrEmpty(table.Name))
                return table.IsAlive ? table.Name : table.Name + "(false)";
            return table.ToString();
        }
        return observer.ToString() ?? "null";
    }

    private List<EventObserver> TakeSnapshot()
    {
        List<EventObserver> snapshot = _ListPool.Count > 0 ? _ListPool.Pop() : new List<EventObserver>();
        foreach (EventObserver observer in _DicObserver.Values)
            snapshot.Add(observer);
        return snapshot;
    }

    private EventObserver ObserverOf(object target)
    {
        if (!_DicObserver.TryGetValue(target, out EventObserver? observer))
            _DicObserver[target] = observer = new EventObserver();
        return observer;
    }

    private static bool Check(string? eventName, Delegate? callback, object? target)
    {
        if (string.IsNullOrEmpty(eventName))
        {
            Engine.Log.Error("EventCenter Listen 参数 eventName 为空!");
            return false;
        }
        if (callback is null)
        {
            Engine.Log.Error("EventCenter Listen 参数 callback为null!");
            return false;
        }
        if (target is null)
        {
            Engine.Log.Error("EventCenter Listen 参数 target为null!");
            return false;
        }
        return true;
    }
}
