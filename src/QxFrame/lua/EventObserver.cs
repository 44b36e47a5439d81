namespace QxLua;

/// <summary>The event lists of one target of the event centre, by event name (exact, case-sensitive).</summary>
/// <remarks>Main thread only.</remarks>
public class EventObserver
{
    internal readonly Dictionary<string, ListEventCallBack> _DicEventCallback = new(StringComparer.Ordinal);

    /// <summary>True until the target is removed from the centre.</summary>
    public bool Active = true;

    public void listen(string eventName, EventNotifyCallback callback) => ListOf(eventName)?.listen(callback);

    public void listen(string eventName, Action callback) => ListOf(eventName)?.listen(callback);

    /// <summary>Calls the list of <paramref name="eventName"/> when there is one (<see cref="Active"/> is the centre's to check).</summary>
    public void trigger(string eventName, EventListArgs args)
    {
        if (eventName is not null && _DicEventCallback.TryGetValue(eventName, out ListEventCallBack? list))
            list.trigger(args);
    }

    /// <summary>The callbacks of <paramref name="eventName"/>, or null when there are none.</summary>
    internal ListEventCallBack? CallbacksOf(string eventName) =>
        eventName is not null && _DicEventCallback.TryGetValue(eventName, out ListEventCallBack? list) ? list : null;

    private ListEventCallBack? ListOf(string? eventName)
    {
        if (eventName is null)
            return null;
        if (!_DicEventCallback.TryGetValue(eventName, out ListEventCallBack? list))
            _DicEventCallback[eventName] = list = new ListEventCallBack();
        return list;
    }
}
