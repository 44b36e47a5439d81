namespace QxFrame;

/// <summary>A named notification with loose parameters.</summary>
public class Event
{
    public Event(string eventName, object?[]? parameters)
    {
        EventName = eventName;
        Parameters = parameters;
    }

    public string EventName { get; }

    public object?[]? Parameters { get; }
}
