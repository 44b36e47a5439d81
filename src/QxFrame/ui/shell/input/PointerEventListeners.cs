using Engine.EventSystems;

namespace QxFrame;

// The plain members of the listener family: each calls its callbacks with the event's data when its one kind of event
// reaches the object.

/// <summary>Calls its callbacks at every press on the object.</summary>
public class PointerDownListener : PointerEventListener, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}

/// <summary>Calls its callbacks when a press on the object is released, wherever the pointer is.</summary>
public class PointerUpListener : PointerEventListener, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}

/// <summary>Calls its callbacks when a pointer comes over the object.</summary>
public class PointerEnterListener : PointerEventListener, IPointerEnterHandler
{
    public void OnPointerEnter(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}

/// <summary>Calls its callbacks when a pointer leaves the object.</summary>
public class PointerExitListener : PointerEventListener, IPointerExitHandler
{
    public void OnPointerExit(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}

/// <summary>Calls its callbacks when a drag begins on the object.</summary>
public class BeginDragListener : PointerEventListener, IBeginDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}

/// <summary>Calls its callbacks at every move of a drag on the object.</summary>
public class DragListener : PointerEventListener, IDragHandler
{
    public void OnDrag(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}

/// <summary>Calls its callbacks when a drag on the object ends.</summary>
public class EndDragListener : PointerEventListener, IEndDragHandler
{
    public void OnEndDrag(PointerEventData eventData) => NotifyEventCBFunc(eventData);
}

/// <summary>Calls its callbacks with the selection event's data when the object becomes the selected object.</summary>
public class SelectListener : PointerEventListener, ISelectHandler
{
    public void OnSelect(BaseEventData eventData) => NotifyEventCBFunc(eventData);
}
