using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// A surface laid over UI elements that tells scripts of its drag and press events and passes them on to the elements
/// beneath it, so that what lies below can scroll and be pressed and clicked. Each handler first calls its callback
/// (when set), then forwards.
/// </summary>
/// <remarks>
/// <para>Forwarding raycasts at the event's position and sends the same kind of event to each object hit (other than
/// this one), topmost first: begin-drag and drag to the objects hit, end-drag to those that received the begin-drag;
/// pointer-down to the objects hit, pointer-up to the objects pressed, and click to the first object hit that was
/// pressed and handles clicks. Each object receives each event once.</para>
/// <para>The surface needs a raycast target graphic of its own to receive events. Main thread only.</para>
/// </remarks>
public class TouchScroll : QxBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The kinds of event the surface reports.</summary>
    public enum EventHandlerType
    {
        BeginDrag,
        Drag,
        EndDrag,
        PointerDown,
        PointerUp,
        PointerClick,
    }

    public Action<PointerEventData>? onBeginDragAction;
    public Action<PointerEventData>? onDragAction;
    public Action<PointerEventData>? onEndDragAction;
    public Action<PointerEventData>? onPointerDownAction;
    public Action<PointerEventData>? onPointerUpAction;
    public Action<PointerEventData>? onPointerClickAction;

    /// <summary>The raycaster that forwarding asks when set; the event system's full raycast otherwise.</summary>
    [SerializeField] private GraphicRaycaster? _raycaster = null;

    private readonly List<RaycastResult> _raycastResults = new();
    private readonly List<SceneObject> _hits = new();
    private readonly List<SceneObject> _dragTargets = new();
    private readonly List<SceneObject> _pressTargets = new();

    private List<SceneObject> Hits(PointerEventData eventData)
    {
        PointerForwarding.Raycast(eventData, _raycaster, _raycastResults, SceneObject, _hits);
        return _hits;
    }

    private static void Report(Action<PointerEventData>? callback, PointerEventData eventData)
    {
        if (callback is null)
            return;
        try
        {
            callback(eventData);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        Report(onBeginDragAction, eventData);
        List<SceneObject> hits = Hits(eventData);
        PointerForwarding.AddOnce(_dragTargets, hits);
        PointerForwarding.Deliver(hits, eventData, ExecuteEvents.BeginDragHandler);
    }

    public void OnDrag(PointerEventData eventData)
    {
        Report(onDragAction, eventData);
        PointerForwarding.Deliver(Hits(eventData), eventData, ExecuteEvents.DragHandler);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Report(onEndDragAction, eventData);
        List<SceneObject> targets = new(_dragTargets);
        _dragTargets.Clear();
        PointerForwarding.Deliver(targets, eventData, ExecuteEvents.EndDragHandler);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Report(onPointerDownAction, eventData);
        _pressTargets.Clear();
        List<SceneObject> hits = Hits(eventData);
        foreach (SceneObject hit in hits)
            Log.Info("click obj:" + hit.Name);
        PointerForwarding.AddOnce(_pressTargets, hits);
        PointerForwarding.Deliver(hits, eventData, ExecuteEvents.PointerDownHandler);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        Report(onPointerUpAction, eventData);
        PointerForwarding.Deliver(_pressTargets, eventData, ExecuteEvents.PointerUpHandler);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        Report(onPointerClickAction, eventData);
        foreach (SceneObject hit in Hits(eventData))
        {
            Log.Info("click obj 2:" + hit.Name);
            // A pressed label over a button must not take the click from the button below it.
            if (!_pressTargets.Contains(hit) || !ExecuteEvents.CanHandleEvent<IPointerClickHandler>(hit))
                continue;
            Log.Info("click obj 3:" + hit.Name);
            ExecuteEvents.Execute(hit, eventData, ExecuteEvents.PointerClickHandler);
            break;
        }
    }
}
