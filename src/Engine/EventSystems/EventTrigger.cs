using Engine.Events;

namespace Engine.EventSystems;

/// <summary>The event kinds an <see cref="EventTrigger"/> entry can answer.</summary>
public enum EventTriggerType
{
    PointerEnter = 0,
    PointerExit = 1,
    PointerDown = 2,
    PointerUp = 3,
    PointerClick = 4,
    Drag = 5,
    Drop = 6,
    Scroll = 7,
    UpdateSelected = 8,
    Select = 9,
    Deselect = 10,
    Move = 11,
    InitializePotentialDrag = 12,
    BeginDrag = 13,
    EndDrag = 14,
    Submit = 15,
    Cancel = 16,
}

/// <summary>
/// Receives every event kind and raises the entries configured for it, in list order. Entries are serialized, so
/// templates carry them; subclasses may override any handler (calling the base keeps the entries working).
/// </summary>
/// <remarks>Because it handles every kind, events bubbling up from children stop at an event trigger.</remarks>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>The event raised by an entry, with the event's data.</summary>
    [Serializable]
    public class TriggerEvent : EngineEvent<BaseEventData>
    {
    }

    /// <summary>One event kind and what it raises.</summary>
    [Serializable]
    public class Entry
    {
        public EventTriggerType EventId = EventTriggerType.PointerClick;
        public TriggerEvent Callback = new();
    }

    [SerializeField] private List<Entry> _delegates = new();

    /// <summary>The entries, in the order they are raised.</summary>
    public List<Entry> Triggers
    {
        get => _delegates;
        set => _delegates = value ?? new List<Entry>();
    }

    /// <summary>Adds an entry for <paramref name="id"/> raising <paramref name="callback"/> and returns it.</summary>
    public Entry AddEntry(EventTriggerType id, Action<BaseEventData> callback)
    {
        var entry = new Entry { EventId = id };
        entry.Callback.AddListener(callback);
        _delegates.Add(entry);
        return entry;
    }

    private void Execute(EventTriggerType id, BaseEventData eventData)
    {
        // Entries added while raising are raised too; the count is read before each step.
        for (int i = 0; i < _delegates.Count; i++)
        {
            Entry e = _delegates[i];
            if (e.EventId == id)
                e.Callback?.Invoke(eventData);
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);
    public virtual void OnMove(AxisEventData eventData) => Execute(EventTriggerType.Move, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Execute(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Execute(EventTriggerType.Cancel, eventData);
}
