using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Notices presses, moves and releases over its UI graphic without ever taking them from what lies below: the graphic
/// is no raycast target, and each frame the component reads the input itself and raycasts with the graphic switched on
/// for that one cast. Derived classes override the three hooks. Without an event system or a graphic nothing is
/// dispatched.
/// </summary>
public class NoBlockPointerHandler : Behaviour
{
    private readonly List<RaycastResult> hitList = new();
    private Graphic? _graphic;
    private EventSystem? _eventSystem;
    private PointerEventData? _pointerData;

    /// <summary>The graphic on this object, looked up again once the cached one has gone.</summary>
    protected Graphic? graphic
    {
        get
        {
            if (!EngineObject.IsAlive(_graphic))
                _graphic = GetComponent<Graphic>();
            return _graphic;
        }
    }

    /// <summary>The first event system of the scene, looked up again once the cached one has gone.</summary>
    protected EventSystem? eventSystem
    {
        get
        {
            if (!EngineObject.IsAlive(_eventSystem))
                _eventSystem = FindObjectOfType<EventSystem>();
            return _eventSystem;
        }
    }

    /// <summary>The pointer record this component raycasts with; made anew when the event system's input module changed.</summary>
    protected PointerEventData? pointerData
    {
        get
        {
            EventSystem? es = eventSystem;
            if (es is null)
            {
                _pointerData = null;
                return null;
            }
            if (_pointerData is null || _pointerData.CurrentInputModule != es.CurrentInputModule)
                _pointerData = new PointerEventData(es);
            return _pointerData;
        }
    }

    protected virtual void OnNoBlockPointerUp()
    {
    }

    protected virtual void OnNoBlockPointerMove()
    {
    }

    protected virtual void OnNoBlockPointerDown()
    {
    }

    protected override void Start()
    {
        base.Start();
        if (graphic is { } g)
            g.RaycastTarget = false;
    }

    private enum State
    {
        Pressed,
        Released,
        NotChanged,
    }

    protected override void Update()
    {
        if (Input.MousePresent)
        {
            Vector2 mouse = new(Input.MousePosition.X, Input.MousePosition.Y);
            if (Input.GetMouseButtonDown(0))
                Dispatch(State.Pressed, mouse);
            else if (Input.GetMouseButtonUp(0))
                Dispatch(State.Released, mouse);
            else if (Input.GetMouseButton(0))
                Dispatch(State.NotChanged, mouse);
            return;
        }
        if (Input.TouchCount == 0)
            return;
        Touch touch = Input.GetTouch(0);
        // Where the finger is: without a mouse, the mouse position says nothing of the touch.
        if (touch.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            Dispatch(State.NotChanged, touch.Position);
        if (touch.Phase == TouchPhase.Began)
            Dispatch(State.Pressed, touch.Position);
        else if (touch.Phase == TouchPhase.Ended)
            Dispatch(State.Released, touch.Position);
    }

    private void Dispatch(State state, Vector2 position)
    {
        EventSystem? es = eventSystem;
        Graphic? g = graphic;
        PointerEventData? data = pointerData;
        if (es is null || g is null || data is null)
            return;
        data.Reset();
        data.Position = position;
        g.RaycastTarget = true;
        try
        {
            hitList.Clear();
            es.RaycastAll(data, hitList);
        }
        finally
        {
            g.RaycastTarget = false;
        }
        foreach (RaycastResult hit in hitList)
        {
            if (hit.SceneObject != SceneObject)
                continue;
            switch (state)
            {
                case State.Pressed:
                    OnNoBlockPointerDown();
                    break;
                case State.Released:
                    OnNoBlockPointerUp();
                    break;
                default:
                    OnNoBlockPointerMove();
                    break;
            }
            break;
        }
    }
}
