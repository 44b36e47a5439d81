namespace Engine.EventSystems;

/// <summary>Base of all event data: whether a handler used the event.</summary>
public abstract class AbstractEventData
{
    protected bool m_Used;

    /// <summary>Resets the used flag; the event system does this before reusing a record.</summary>
    public virtual void Reset() => m_Used = false;

    /// <summary>Marks the event as used (handlers of later stages may skip it).</summary>
    public virtual void Use() => m_Used = true;

    public virtual bool Used => m_Used;
}

/// <summary>Event data bound to an event system: its input module and selected object.</summary>
public class BaseEventData : AbstractEventData
{
    private readonly EventSystem? _eventSystem;

    public BaseEventData(EventSystem? eventSystem) => _eventSystem = eventSystem;

    /// <summary>The event system the record belongs to (may be null for records made without one).</summary>
    public EventSystem? EventSystem => _eventSystem;

    /// <summary>The input module of the event system now, or null.</summary>
    public BaseInputModule? CurrentInputModule => _eventSystem is { IsDestroyed: false } es ? es.CurrentInputModule : null;

    /// <summary>The event system's selected object; setting it selects through the event system.</summary>
    public SceneObject? SelectedObject
    {
        get => _eventSystem?.CurrentSelectedObject;
        set => _eventSystem?.SetSelectedObject(value, this);
    }
}
