using System.Numerics;

namespace Engine.EventSystems;

/// <summary>
/// The input module for mouse, touch and keyboard: touches when the device reports real touches, the mouse otherwise;
/// arrow keys move the selection, Return submits and Escape cancels.
/// </summary>
/// <remarks>
/// Each frame, in this order: update-selected to the selected object; pointer events (for the mouse: the left button's
/// press or release, its hover, its drag; then the right and middle buttons' press and drag; then the scroll wheel);
/// then, unless a handler used the update-selected event and when the event system sends navigation events, a move
/// event (repeating while an arrow key is held) and submit / cancel.
/// </remarks>
public class StandaloneInputModule : PointerInputModule
{
    [SerializeField] private float _inputActionsPerSecond = 10f;
    [SerializeField] private float _repeatDelay = 0.5f;
    [SerializeField] private bool _forceModuleActive;

    private float _prevActionTime;
    private Vector2 _lastMoveVector;
    private int _consecutiveMoveCount;
    private Vector2 _lastMousePosition, _mousePosition;

    /// <summary>Repeats per second of a held arrow key.</summary>
    public float InputActionsPerSecond
    {
        get => _inputActionsPerSecond;
        set => _inputActionsPerSecond = value;
    }

    /// <summary>Seconds a held arrow key waits before it repeats.</summary>
    public float RepeatDelay
    {
        get => _repeatDelay;
        set => _repeatDelay = value;
    }

    /// <summary>Stay the current module even without input.</summary>
    public bool ForceModuleActive
    {
        get => _forceModuleActive;
        set => _forceModuleActive = value;
    }

    public override void UpdateModule()
    {
        _lastMousePosition = _mousePosition;
        _mousePosition = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
    }

    public override bool ShouldActivateModule()
    {
        if (!base.ShouldActivateModule())
            return false;
        bool should = _forceModuleActive
                      || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Escape)
                      || !RawMoveVector().Equals(Vector2.Zero)
                      || (_mousePosition - _lastMousePosition).LengthSquared() > 0f
                      || Input.GetMouseButtonDown(0);
        if (Input.TouchCount > 0)
            should = true;
        return should;
    }

    public override void ActivateModule()
    {
        base.ActivateModule();
        _mousePosition = _lastMousePosition = new Vector2(Input.MousePosition.X, Input.MousePosition.Y);
        SceneObject? toSelect = EventSystem.CurrentSelectedObject ?? EventSystem.FirstSelectedObject;
        EventSystem.SetSelectedObject(toSelect, GetBaseEventData());
    }

    public override void DeactivateModule()
    {
        base.DeactivateModule();
        ClearSelection();
    }

    public override void Process()
    {
        bool usedEvent = SendUpdateEventToSelectedObject();
        if (!ProcessTouchEvents() && Input.MousePresent)
            ProcessMouseEvent();
        if (EventSystem.SendNavigationEvents)
        {
            if (!usedEvent)
                usedEvent |= SendMoveEventToSelectedObject();
            if (!usedEvent)
                SendSubmitEventToSelectedObject();
        }
    }

    private bool ProcessTouchEvents()
    {
        if (!Input.TouchSupported)
            return false;
        IReadOnlyList<Touch> touches = Input.Touches;
        foreach (Touch touch in touches.ToArray())
        {
            PointerEventData pointer = GetTouchPointerEventData(touch, out bool pressed, out bool released);
            ProcessTouchPress(pointer, pressed, released);
            if (!released)
            {
                ProcessMove(pointer);
                ProcessDrag(pointer);
            }
            else
            {
                RemovePointerData(pointer);
            }
        }
        return touches.Count > 0;
    }

    /// <summary>The press and release of one touch; a released touch also leaves everything it hovered.</summary>
    protected void ProcessTouchPress(PointerEventData pointerEvent, bool pressed, bool released)
    {
        SceneObject? currentOverGo = pointerEvent.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            if (pointerEvent.PointerEnter != currentOverGo)
            {
                HandlePointerExitAndEnter(pointerEvent, currentOverGo);
                pointerEvent.PointerEnter = currentOverGo;
            }
            ProcessPress(pointerEvent, currentOverGo);
        }
        if (released)
        {
            ProcessRelease(pointerEvent, currentOverGo);
            // A lifted finger hovers nothing.
            HandlePointerExitAndEnter(pointerEvent, null);
        }
    }

    /// <summary>The mouse's three buttons and wheel for this frame.</summary>
    protected void ProcessMouseEvent()
    {
        MouseState mouse = GetMousePointerEventData();
        MouseButtonEventData left = mouse.GetButtonState(PointerEventData.InputButton.Left);
        ProcessMousePress(left);
        ProcessMove(left.ButtonData);
        ProcessDrag(left.ButtonData);

        MouseButtonEventData right = mouse.GetButtonState(PointerEventData.InputButton.Right);
        ProcessMousePress(right);
        ProcessDrag(right.ButtonData);
        MouseButtonEventData middle = mouse.GetButtonState(PointerEventData.InputButton.Middle);
        ProcessMousePress(middle);
        ProcessDrag(middle.ButtonData);

        if (left.ButtonData.ScrollDelta.LengthSquared() > 0f)
        {
            SceneObject? scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(left.ButtonData.PointerCurrentRaycast.SceneObject);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, left.ButtonData, ExecuteEvents.ScrollHandler);
        }
    }

    protected void ProcessMousePress(MouseButtonEventData data)
    {
        PointerEventData pointerEvent = data.ButtonData;
        SceneObject? currentOverGo = pointerEvent.PointerCurrentRaycast.SceneObject;
        if (data.PressedThisFrame())
            ProcessPress(pointerEvent, currentOverGo);
        if (data.ReleasedThisFrame())
        {
            ProcessRelease(pointerEvent, currentOverGo);
            // A hover that changed while the button was held is redone against what is under the pointer now.
            if (currentOverGo != pointerEvent.PointerEnter)
            {
                HandlePointerExitAndEnter(pointerEvent, null);
                HandlePointerExitAndEnter(pointerEvent, currentOverGo);
            }
        }
    }

    protected bool SendUpdateEventToSelectedObject()
    {
        if (EventSystem.CurrentSelectedObject is not { } selected)
            return false;
        BaseEventData data = GetBaseEventData();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    private static Vector2 RawMoveVector()
    {
        float x = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        float y = (Input.GetKey(KeyCode.UpArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.DownArrow) ? 1f : 0f);
        return new Vector2(x, y);
    }

    /// <summary>A move event to the selected object; a held key repeats after the delay, at the repeat rate.</summary>
    protected bool SendMoveEventToSelectedObject()
    {
        float time = Time.UnscaledElapsed;
        Vector2 movement = RawMoveVector();
        if (movement == Vector2.Zero)
        {
            _consecutiveMoveCount = 0;
            return false;
        }
        bool similarDir = Vector2.Dot(movement, _lastMoveVector) > 0;
        bool freshPress = Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.RightArrow)
                          || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow);
        if (!freshPress)
        {
            if (similarDir && _consecutiveMoveCount == 1)
            {
                if (time <= _prevActionTime + _repeatDelay)
                    return false;
            }
            else if (time <= _prevActionTime + 1f / _inputActionsPerSecond)
            {
                return false;
            }
        }
        AxisEventData axisEventData = GetAxisEventData(movement.X, movement.Y, 0.6f);
        if (axisEventData.MoveDir != MoveDirection.None)
        {
            ExecuteEvents.Execute(EventSystem.CurrentSelectedObject, axisEventData, ExecuteEvents.MoveHandler);
            if (!similarDir || freshPress)
                _consecutiveMoveCount = 0;
            _consecutiveMoveCount++;
            _prevActionTime = time;
            _lastMoveVector = movement;
        }
        else
        {
            _consecutiveMoveCount = 0;
        }
        return axisEventData.Used;
    }

    protected bool SendSubmitEventToSelectedObject()
    {
        if (EventSystem.CurrentSelectedObject is not { } selected)
            return false;
        BaseEventData data = GetBaseEventData();
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SubmitHandler);
        if (Input.GetKeyDown(KeyCode.Escape))
            ExecuteEvents.Execute(selected, data, ExecuteEvents.CancelHandler);
        return data.Used;
    }
}
