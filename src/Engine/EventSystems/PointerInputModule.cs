using System.Numerics;

namespace Engine.EventSystems;

/// <summary>
/// Base of input modules driven by pointers: keeps one <see cref="PointerEventData"/> per pointer id across frames and
/// implements the press, release, hover and drag rules.
/// </summary>
/// <remarks>
/// <para>Press: the deepest object under the pointer that handles pointer-down (searching upwards) gets it and becomes
/// the pressed object; when none handles it, the click handler above the hit becomes the pressed object. The drag
/// handler above the hit is noted and gets initialize-potential-drag.</para>
/// <para>Drag: once the pointer has moved at least <see cref="EventSystem.PixelDragThreshold"/> pixels from the press
/// position the drag object gets begin-drag, and a drag event on every move from then on (the move that began the drag
/// included). When the pressed object is not the drag object, it gets pointer-up at that moment and the press can no
/// longer click.</para>
/// <para>Release, in this order: pointer-up to the pressed object; click to it when the object now under the pointer
/// has the same click handler and the press is still eligible; drop to the handler under the pointer when a drag was
/// in progress; end-drag to the drag object when a drag was in progress.</para>
/// </remarks>
public abstract class PointerInputModule : BaseInputModule
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    /// <summary>Seconds within which a press on the same object counts as a repeated click.</summary>
    public const float DoubleClickTime = 0.3f;

    protected readonly Dictionary<int, PointerEventData> PointerData = new();
    private readonly MouseState _mouseState = new();

    /// <summary>The record of a pointer id, made when <paramref name="create"/> is set; true when it was made now.</summary>
    protected bool GetPointerData(int id, out PointerEventData data, bool create)
    {
        if (!PointerData.TryGetValue(id, out data!) && create)
        {
            data = new PointerEventData(EventSystem) { PointerId = id };
            PointerData.Add(id, data);
            return true;
        }
        return false;
    }

    protected void RemovePointerData(PointerEventData data) => PointerData.Remove(data.PointerId);

    /// <summary>The record of a pointer id as the last frame left it, or null.</summary>
    protected PointerEventData? GetLastPointerEventData(int id)
    {
        GetPointerData(id, out PointerEventData data, false);
        return data;
    }

    public override bool IsPointerOverObject(int pointerId) => GetLastPointerEventData(pointerId)?.PointerEnter is not null;

    /// <summary>The record of a touch this frame, with a fresh raycast; pressed and released from its phase.</summary>
    protected PointerEventData GetTouchPointerEventData(Touch input, out bool pressed, out bool released)
    {
        bool created = GetPointerData(input.FingerId, out PointerEventData data, true);
        data.Reset();
        pressed = created || input.Phase == TouchPhase.Began;
        released = input.Phase is TouchPhase.Canceled or TouchPhase.Ended;
        if (created)
            data.Position = input.Position;
        data.Delta = pressed ? Vector2.Zero : input.Position - data.Position;
        data.Position = input.Position;
        data.Button = PointerEventData.InputButton.Left;
        if (input.Phase == TouchPhase.Canceled)
        {
            data.PointerCurrentRaycast = default;
        }
        else
        {
            EventSystem.RaycastAll(data, RaycastResultCache);
            data.PointerCurrentRaycast = FindFirstRaycast(RaycastResultCache);
            RaycastResultCache.Clear();
        }
        return data;
    }

    /// <summary>The three mouse buttons' records this frame; one raycast serves all three.</summary>
    protected virtual MouseState GetMousePointerEventData()
    {
        bool created = GetPointerData(MouseLeftId, out PointerEventData left, true);
        left.Reset();
        Vector2 pos = new(Input.MousePosition.X, Input.MousePosition.Y);
        if (created)
            left.Position = pos;
        left.Delta = pos - left.Position;
        left.Position = pos;
        left.ScrollDelta = Input.MouseScrollDelta;
        left.Button = PointerEventData.InputButton.Left;
        EventSystem.RaycastAll(left, RaycastResultCache);
        RaycastResult raycast = FindFirstRaycast(RaycastResultCache);
        left.PointerCurrentRaycast = raycast;
        RaycastResultCache.Clear();

        GetPointerData(MouseRightId, out PointerEventData right, true);
        right.Reset();
        CopyFromTo(left, right);
        right.Button = PointerEventData.InputButton.Right;

        GetPointerData(MouseMiddleId, out PointerEventData middle, true);
        middle.Reset();
        CopyFromTo(left, middle);
        middle.Button = PointerEventData.InputButton.Middle;

        _mouseState.Set(PointerEventData.InputButton.Left, StateForMouseButton(0), left);
        _mouseState.Set(PointerEventData.InputButton.Right, StateForMouseButton(1), right);
        _mouseState.Set(PointerEventData.InputButton.Middle, StateForMouseButton(2), middle);
        return _mouseState;
    }

    protected static void CopyFromTo(PointerEventData from, PointerEventData to)
    {
        to.Position = from.Position;
        to.Delta = from.Delta;
        to.ScrollDelta = from.ScrollDelta;
        to.PointerCurrentRaycast = from.PointerCurrentRaycast;
        to.PointerEnter = from.PointerEnter;
    }

    protected static PointerEventData.FramePressState StateForMouseButton(int button)
    {
        bool pressed = Input.GetMouseButtonDown(button), released = Input.GetMouseButtonUp(button);
        if (pressed && released)
            return PointerEventData.FramePressState.PressedAndReleased;
        if (pressed)
            return PointerEventData.FramePressState.Pressed;
        if (released)
            return PointerEventData.FramePressState.Released;
        return PointerEventData.FramePressState.NotChanged;
    }

    /// <summary>Hover: enter and exit events as the pointer moves over objects.</summary>
    protected virtual void ProcessMove(PointerEventData pointerEvent) =>
        HandlePointerExitAndEnter(pointerEvent, pointerEvent.PointerCurrentRaycast.SceneObject);

    private static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold) =>
        !useDragThreshold || (pressPos - currentPos).LengthSquared() >= threshold * threshold;

    /// <summary>Begin-drag once past the threshold, then drag events while the pointer moves.</summary>
    protected virtual void ProcessDrag(PointerEventData pointerEvent)
    {
        if (!pointerEvent.IsPointerMoving() || pointerEvent.PointerDrag is null)
            return;
        if (!pointerEvent.Dragging && ShouldStartDrag(pointerEvent.PressPosition, pointerEvent.Position, EventSystem.PixelDragThreshold,
                pointerEvent.UseDragThreshold))
        {
            ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.BeginDragHandler);
            pointerEvent.Dragging = true;
        }
        if (!pointerEvent.Dragging)
            return;
        // The press no longer clicks once another object drags.
        if (pointerEvent.PointerPress != pointerEvent.PointerDrag)
        {
            ExecuteEvents.Execute(pointerEvent.PointerPress, pointerEvent, ExecuteEvents.PointerUpHandler);
            pointerEvent.EligibleForClick = false;
            pointerEvent.PointerPress = null;
            pointerEvent.RawPointerPress = null;
        }
        ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.DragHandler);
    }

    /// <summary>The press of a pointer: down, click candidate, click count and potential drag.</summary>
    protected void ProcessPress(PointerEventData pointerEvent, SceneObject? currentOverGo)
    {
        pointerEvent.EligibleForClick = true;
        pointerEvent.Delta = Vector2.Zero;
        pointerEvent.Dragging = false;
        pointerEvent.UseDragThreshold = true;
        pointerEvent.PressPosition = pointerEvent.Position;
        pointerEvent.PointerPressRaycast = pointerEvent.PointerCurrentRaycast;

        DeselectIfSelectionChanged(currentOverGo, pointerEvent);

        SceneObject? newPressed = ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.PointerDownHandler);
        SceneObject? newClick = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
        newPressed ??= newClick;

        float time = Time.UnscaledElapsed;
        if (newPressed is not null && newPressed == pointerEvent.LastPress)
        {
            float diff = time - pointerEvent.ClickTime;
            pointerEvent.ClickCount = diff < DoubleClickTime ? pointerEvent.ClickCount + 1 : 1;
        }
        else
        {
            pointerEvent.ClickCount = 1;
        }
        pointerEvent.PointerPress = newPressed;
        pointerEvent.RawPointerPress = currentOverGo;
        pointerEvent.PointerClick = newClick;
        pointerEvent.ClickTime = time;

        pointerEvent.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(currentOverGo);
        if (pointerEvent.PointerDrag is not null)
            ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.InitializePotentialDrag);
    }

    /// <summary>The release of a pointer: up, click, drop, end-drag, in that order.</summary>
    protected void ProcessRelease(PointerEventData pointerEvent, SceneObject? currentOverGo)
    {
        ExecuteEvents.Execute(pointerEvent.PointerPress, pointerEvent, ExecuteEvents.PointerUpHandler);

        SceneObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(currentOverGo);
        if (pointerEvent.PointerClick is not null && pointerEvent.PointerClick == clickHandler && pointerEvent.EligibleForClick)
            ExecuteEvents.Execute(pointerEvent.PointerClick, pointerEvent, ExecuteEvents.PointerClickHandler);
        if (pointerEvent.PointerDrag is not null && pointerEvent.Dragging)
            ExecuteEvents.ExecuteHierarchy(currentOverGo, pointerEvent, ExecuteEvents.DropHandler);

        pointerEvent.EligibleForClick = false;
        pointerEvent.PointerPress = null;
        pointerEvent.RawPointerPress = null;
        pointerEvent.PointerClick = null;

        if (pointerEvent.PointerDrag is not null && pointerEvent.Dragging)
            ExecuteEvents.Execute(pointerEvent.PointerDrag, pointerEvent, ExecuteEvents.EndDragHandler);
        pointerEvent.Dragging = false;
        pointerEvent.PointerDrag = null;
    }

    /// <summary>Clears the selection when the press lands on something that does not take the selection.</summary>
    protected void DeselectIfSelectionChanged(SceneObject? currentOverGo, BaseEventData pointerEvent)
    {
        SceneObject? selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
        if (selectHandler != EventSystem.CurrentSelectedObject)
            EventSystem.SetSelectedObject(null, pointerEvent);
    }

    /// <summary>Ends every pointer's hover and forgets the selection (when the module is deactivated).</summary>
    protected void ClearSelection()
    {
        BaseEventData baseEventData = GetBaseEventData();
        foreach (PointerEventData pointer in PointerData.Values)
            HandlePointerExitAndEnter(pointer, null);
        PointerData.Clear();
        EventSystem.SetSelectedObject(null, baseEventData);
    }

    /// <summary>A mouse button's record and what it did this frame.</summary>
    public sealed class MouseButtonEventData
    {
        public PointerEventData.FramePressState ButtonState;
        public PointerEventData ButtonData = null!;

        public bool PressedThisFrame() => ButtonState is PointerEventData.FramePressState.Pressed or PointerEventData.FramePressState.PressedAndReleased;

        public bool ReleasedThisFrame() => ButtonState is PointerEventData.FramePressState.Released or PointerEventData.FramePressState.PressedAndReleased;
    }

    /// <summary>The three mouse buttons of one frame.</summary>
    public sealed class MouseState
    {
        private readonly MouseButtonEventData[] _buttons = [new(), new(), new()];

        public MouseButtonEventData GetButtonState(PointerEventData.InputButton button) => _buttons[(int)button];

        public void Set(PointerEventData.InputButton button, PointerEventData.FramePressState state, PointerEventData data)
        {
            MouseButtonEventData b = _buttons[(int)button];
            b.ButtonState = state;
            b.ButtonData = data;
        }

        public bool AnyPressesThisFrame()
        {
            foreach (MouseButtonEventData b in _buttons)
                if (b.PressedThisFrame())
                    return true;
            return false;
        }
    }
}
