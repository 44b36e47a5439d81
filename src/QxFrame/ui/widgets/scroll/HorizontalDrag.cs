using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// A surface laid over other UI elements that reports a horizontal swipe longer than <see cref="Dir"/> screen pixels
/// (<see cref="DragEvt"/>: true for a swipe to the left) and passes every pointer event on to the elements beneath it,
/// so that they keep working: a scroll view below still scrolls, a button below still clicks.
/// </summary>
/// <remarks>
/// <para>Forwarding raycasts at the event's position and sends the same kind of event to each object hit (other than
/// this one), topmost first, to that object's own handlers. End-drag goes to the objects that received drag events,
/// click to the objects hit that were pressed; pointer-up goes to the objects hit and to the pressed ones. Each object
/// receives each event once: an object both pressed and under the release gets one pointer-up, and one that received
/// many drag events gets one end-drag.</para>
/// <para>The swipe is measured by an event trigger that the component adds to its object when it first becomes active.
/// The surface needs a raycast target graphic of its own to receive events. Main thread only.</para>
/// </remarks>
public class HorizontalDrag : QxBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler, IScrollHandler, IPointerExitHandler,
    IDropHandler, IPointerEnterHandler
{
    /// <summary>Swipe threshold in screen pixels: a swipe must be longer.</summary>
    public int Dir = 100;

    /// <summary>Told of each swipe: true when it went to the left.</summary>
    public Action<bool>? DragEvt;

    private float _beginX;
    private float _endX;
    private EventTrigger? _eventTrigger;
    private readonly EventTrigger.Entry _beginDragEntry = new() { EventId = EventTriggerType.BeginDrag };
    private readonly EventTrigger.Entry _endDragEntry = new() { EventId = EventTriggerType.EndDrag };

    /// <summary>The raycaster that forwarding asks when set; the event system's full raycast otherwise.</summary>
    [SerializeField] private GraphicRaycaster? _raycaster = null;

    private readonly List<RaycastResult> _raycastResults = new();
    private readonly List<SceneObject> _hits = new();
    private readonly List<SceneObject> _dragTargets = new();
    private readonly List<SceneObject> _pressTargets = new();

    public HorizontalDrag()
    {
        _beginDragEntry.Callback.AddListener(data =>
        {
            if (data is PointerEventData pointer)
                _beginX = pointer.Position.X;
        });
        _endDragEntry.Callback.AddListener(data =>
        {
            if (data is PointerEventData pointer)
                TestSwipe(pointer);
        });
    }

    protected override void Start()
    {
        base.Start();
        _eventTrigger = GetComponent<EventTrigger>() ?? SceneObject.AddComponent<EventTrigger>();
        if (_eventTrigger is null)
            return;
        _eventTrigger.Triggers.Add(_beginDragEntry);
        _eventTrigger.Triggers.Add(_endDragEntry);
    }

    private void TestSwipe(PointerEventData eventData)
    {
        _endX = eventData.Position.X;
        float d = _endX - _beginX;
        Log.Info("滑动距离：{0}:{1}:::::::{2}:{3}", d, Dir, _endX, _beginX);
        if (MathF.Abs(d) <= Dir || d == 0)
            return;
        try
        {
            DragEvt?.Invoke(d < 0);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    #region Forwarding

    private List<SceneObject> Hits(PointerEventData eventData)
    {
        PointerForwarding.Raycast(eventData, _raycaster, _raycastResults, SceneObject, _hits);
        return _hits;
    }

    public void OnBeginDrag(PointerEventData eventData) =>
        PointerForwarding.Deliver(Hits(eventData), eventData, ExecuteEvents.BeginDragHandler);

    public void OnDrag(PointerEventData eventData)
    {
        List<SceneObject> hits = Hits(eventData);
        PointerForwarding.AddOnce(_dragTargets, hits);
        PointerForwarding.Deliver(hits, eventData, ExecuteEvents.DragHandler);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        List<SceneObject> targets = new(_dragTargets);
        _dragTargets.Clear();
        PointerForwarding.Deliver(targets, eventData, ExecuteEvents.EndDragHandler);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        List<SceneObject> hits = Hits(eventData);
        PointerForwarding.AddOnce(_pressTargets, hits);
        PointerForwarding.Deliver(hits, eventData, ExecuteEvents.PointerDownHandler);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // The objects under the release, then the pressed ones that are not among them; the pressed ones stay for the click.
        List<SceneObject> targets = new(Hits(eventData));
        PointerForwarding.AddOnce(targets, _pressTargets);
        PointerForwarding.Deliver(targets, eventData, ExecuteEvents.PointerUpHandler);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        List<SceneObject> targets = Hits(eventData).FindAll(_pressTargets.Contains);
        _pressTargets.Clear();
        PointerForwarding.Deliver(targets, eventData, ExecuteEvents.PointerClickHandler);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) =>
        PointerForwarding.Deliver(Hits(eventData), eventData, ExecuteEvents.InitializePotentialDrag);

    public void OnScroll(PointerEventData eventData) =>
        PointerForwarding.Deliver(Hits(eventData), eventData, ExecuteEvents.ScrollHandler);

    public void OnPointerExit(PointerEventData eventData) =>
        PointerForwarding.Deliver(Hits(eventData), eventData, ExecuteEvents.PointerExitHandler);

    public void OnDrop(PointerEventData eventData) =>
        PointerForwarding.Deliver(Hits(eventData), eventData, ExecuteEvents.DropHandler);

    public void OnPointerEnter(PointerEventData eventData) =>
        PointerForwarding.Deliver(Hits(eventData), eventData, ExecuteEvents.PointerEnterHandler);

    #endregion
}
