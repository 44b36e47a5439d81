/*
 * Recording components that let the event tests check which object got which event, and in what
 * order. Handlers append a line made of the object's name and the event kind to a journal list,
 * which a test can swap for one shared between objects. The three types differ in the interfaces
 * they implement, and that decides what the event system will send them: nearly everything,
 * presses and clicks, or drags and scrolling.
 */
using Engine.EventSystems;

namespace Engine.Tests.EventSystems;

/// <summary>Writes every event it receives to a shared journal as "object:kind".</summary>
public sealed class EventLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler, IMoveHandler
{
    /// <summary>
    /// Replaceable, so that several logs can write to one list and show the order across objects.
    /// Swap it before raising events, as earlier lines stay in the old list.
    /// </summary>
    public List<string> Journal = new();

    /// <summary>The last pointer record seen.</summary>
    public PointerEventData? Last;

    /// <summary>
    /// A click on an object named "mid" is written as "mid:click". Selection, submit, cancel and
    /// move data are not pointer records, so they leave Last as it was.
    /// </summary>
    private void Note(string kind, BaseEventData d)
    {
        Journal.Add(SceneObject.Name + ":" + kind);
        if (d is PointerEventData p)
            Last = p;
    }

    public void OnPointerEnter(PointerEventData e) => Note("enter", e);
    public void OnPointerExit(PointerEventData e) => Note("exit", e);
    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnInitializePotentialDrag(PointerEventData e) => Note("init", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnDrag(PointerEventData e) => Note("drag", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);
    public void OnDrop(PointerEventData e) => Note("drop", e);
    public void OnScroll(PointerEventData e) => Note("scroll", e);
    public void OnSelect(BaseEventData e) => Note("select", e);
    public void OnDeselect(BaseEventData e) => Note("deselect", e);
    public void OnSubmit(BaseEventData e) => Note("submit", e);
    public void OnCancel(BaseEventData e) => Note("cancel", e);
    public void OnMove(AxisEventData e) => Note("move", e);
}

/// <summary>Handles press, release and click only.</summary>
public sealed class ClickOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// This type has no select handler, so an object with it alone can be clicked but not selected,
    /// which is what the test of clearing the selection relies on.
    /// </summary>
    public List<string> Journal = new();
    public PointerEventData? Last;

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);

    private void Note(string kind, PointerEventData e)
    {
        Journal.Add(SceneObject.Name + ":" + kind);
        // Keeps a reference and not a copy, so later changes to the same record show here as well.
        Last = e;
    }
}

/// <summary>Handles the drag events only (as a scroll view does).</summary>
public sealed class DragOnly : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// With no press or click handler here, those events pass this component by and can go to an
    /// object further up.
    /// </summary>
    public List<string> Journal = new();

    public void OnInitializePotentialDrag(PointerEventData e) => Journal.Add(SceneObject.Name + ":init");
    public void OnBeginDrag(PointerEventData e) => Journal.Add(SceneObject.Name + ":begin");
    public void OnDrag(PointerEventData e) => Journal.Add(SceneObject.Name + ":drag");
    public void OnEndDrag(PointerEventData e) => Journal.Add(SceneObject.Name + ":end");
    /// <summary>
    /// Also writes the vertical scroll amount, so a delta of 2 on "list" gives "list:scroll 2".
    /// EventLog writes just the kind.
    /// </summary>
    public void OnScroll(PointerEventData e) => Journal.Add(SceneObject.Name + ":scroll " + e.ScrollDelta.Y);
}
