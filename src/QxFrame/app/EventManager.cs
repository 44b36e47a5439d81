using System.Collections;

namespace QxFrame;

/// <summary>
/// The event service component, registered under <see cref="IEventService"/>. Handlers run in the order they were added;
/// a handler added or removed during a delivery counts from the next one. Nothing is caught: a throwing handler ends
/// the delivery. Main thread only.
/// </summary>
public class EventManager : ServiceBehaviour, IEventService
{
    /// <summary>The same handler added twice is called twice; removing takes out its last occurrence.</summary>
    public virtual event EventHandler<EventRaiseEventArgs>? EventRaise;

    /// <summary>Registers the manager and ends without waiting a frame.</summary>
    public override IEnumerator BindService()
    {
        Services.AddService<IEventService>(this);
        yield break;
    }

    /// <summary>Calls every handler with (this manager, one shared <see cref="EventRaiseEventArgs"/>); nothing without handlers.</summary>
    public virtual void Notify(Event eventToNotify)
    {
        EventHandler<EventRaiseEventArgs>? handlers = EventRaise;
        if (handlers is null)
            return;
        handlers(this, new EventRaiseEventArgs(eventToNotify));
    }
}
