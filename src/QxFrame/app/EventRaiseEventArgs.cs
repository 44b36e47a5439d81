namespace QxFrame;

/// <summary>Carries the <see cref="Event"/> that was raised.</summary>
public class EventRaiseEventArgs : QxEventArgs
{
    public EventRaiseEventArgs(Event notification) => RaisedEvent = notification;

    public Event RaisedEvent { get; }
}
