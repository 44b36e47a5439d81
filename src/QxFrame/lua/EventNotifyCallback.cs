namespace QxLua;

/// <summary>A listener of the event centre: gets the trigger's argument list.</summary>
public delegate void EventNotifyCallback(EventListArgs args);
