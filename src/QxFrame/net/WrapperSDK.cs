using Engine;

namespace QxFrame;

/// <summary>
/// The bridge to the platform's SDK layer: queries by key, named events sent to it, and named events it sends back,
/// delivered to their listeners on the main thread once per frame (<see cref="Update"/>, run by the system manager).
/// </summary>
/// <remarks>
/// <para>The platform side (<see cref="ISDKAction"/>) is chosen at the first call that needs it: Android talks to the Java
/// helper library, iPhone answers defaults, other platforms have none, so queries answer "", false and -1.</para>
/// <para>Events arrive on the platform's threads. The listener map is locked, so listeners may be added and removed on the
/// main thread while events arrive; an event is queued for the listeners its name has when it arrives. Queued actions
/// run on the main thread in arrival order; one that throws is logged and the rest of its batch still runs.</para>
/// </remarks>
public sealed class WrapperSDK
{
    private static readonly Lazy<WrapperSDK> instance = new(() => new WrapperSDK(), LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly MainThreadTaskList _mainThreadAction = new();
    private readonly Dictionary<string, List<Action<string>>> eventList = new(StringComparer.Ordinal);
    private ISDKAction? api;

    private WrapperSDK()
    {
    }

    /// <summary>The one bridge, made on first use; any thread.</summary>
    public static WrapperSDK getInstance => instance.Value;

    /// <summary>The platform side in use; none before the first call or off Android and iPhone.</summary>
    public ISDKAction? Api => api;

    public string GetString(string key, string param)
    {
        initAPI();
        Log("WrapperSDK api GetString-->key2:" + key);
        return api?.GetString(key, param) ?? "";
    }

    public bool GetBoolean(string key, string param)
    {
        initAPI();
        Log("WrapperSDK api GetBoolean-->key:" + key);
        return api?.GetBoolean(key, param) ?? false;
    }

    public int GetInt(string key, string param)
    {
        initAPI();
        Log("WrapperSDK api GetInt-->key:" + key);
        return api?.GetInt(key, param) ?? -1;
    }

    /// <summary>Makes <paramref name="callback"/> (when given) the only listener of the name, then sends the name and <paramref name="jsonStr"/> to the SDK.</summary>
    public void AddEvent(string eventName, Action<string>? callback, string jsonStr)
    {
        initAPI();
        Log("WrapperSDK api AddEvent-->eventName:" + eventName);
        if (api is null)
            return;
        if (callback is not null)
            SetOnlyListener(eventName, callback);
        api.SendMessage(eventName, jsonStr);
    }

    /// <summary>Makes <paramref name="callback"/> the only listener of the name, sending nothing (only with a platform side).</summary>
    public void listenerEvent(string eventName, Action<string>? callback)
    {
        initAPI();
        Log("WrapperSDK api listenerEvent-->eventName:" + eventName);
        if (callback is not null && api is not null)
            SetOnlyListener(eventName, callback);
    }

    /// <summary>Queues, for the next frame, a call of each listener the name has now with <paramref name="message"/>; any thread.</summary>
    public void DispatchEvent(string eventName, string message)
    {
        Action<string>[] listeners;
        lock (eventList)
        {
            if (!eventList.TryGetValue(eventName, out List<Action<string>>? list) || list.Count == 0)
                return;
            listeners = list.ToArray();
        }
        foreach (Action<string> listener in listeners)
            _mainThreadAction.Add(() => listener(message));
    }

    /// <summary>Drops every listener of the name.</summary>
    public void RemoveEvent(string eventName)
    {
        lock (eventList)
            eventList.Remove(eventName);
    }

    /// <summary>Drops one listener; the name goes with its last one.</summary>
    public void RemoveEvent(string eventName, Action<string> callback)
    {
        lock (eventList)
        {
            if (!eventList.TryGetValue(eventName, out List<Action<string>>? list))
                return;
            list.Remove(callback);
            if (list.Count == 0)
                eventList.Remove(eventName);
        }
    }

    public void RemoveAllEvents()
    {
        lock (eventList)
            eventList.Clear();
    }

    /// <summary>Queues <paramref name="action"/> for the main thread; any thread.</summary>
    public void AddActionToMainThread(Action? action) => _mainThreadAction.Add(action);

    /// <summary>Takes the last queued occurrence of <paramref name="action"/> out again, unless its batch is running; any thread.</summary>
    public void RemoveActionFromMainThread(Action? action) => _mainThreadAction.Remove(action);

    /// <summary>Runs the actions queued before this call. Main thread, once per frame.</summary>
    public void Update() => _mainThreadAction.Run(static e => Diagnostic.Error("WrapperSDK MainThreadAction ERROR:" + e, true));

    /// <summary>Writes "WrapperSDK:" followed by <paramref name="str"/> to the engine's log.</summary>
    public static void Log(string str) => Engine.Log.Info("WrapperSDK:" + str);

    /// <inheritdoc cref="Log"/>
    public void print(string str) => Log(str);

    private void initAPI()
    {
        if (api is not null)
            return;
        api = Application.Platform switch
        {
            RuntimePlatform.Android => new SDKAndroidAction(),
            RuntimePlatform.IPhonePlayer => new SDKiOSAction(),
            _ => null,
        };
        Log((api is not null ? "WrapperSDK api != null platform-->" : "WrapperSDK api == null platform-->") + Application.Platform);
    }

    private void SetOnlyListener(string eventName, Action<string> callback)
    {
        lock (eventList)
            eventList[eventName] = [callback];
    }

    /// <summary>Back to no platform side, no listeners and an empty queue (tests only).</summary>
    internal void ResetForTest()
    {
        api = null;
        RemoveAllEvents();
        _mainThreadAction.Run(static _ => { });
    }
}
