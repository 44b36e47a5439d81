namespace QxFrame;

/// <summary>The event service: raises each notified <see cref="Event"/> to every subscriber. Main thread.</summary>
public interface IEventService : IService
{
    event EventHandler<EventRaiseEventArgs>? EventRaise;

    void Notify(Event eventToNotify);
}
