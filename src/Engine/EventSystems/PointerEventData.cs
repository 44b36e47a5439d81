using System.Numerics;
using Engine.Rendering;

namespace Engine.EventSystems;

/// <summary>
/// The state of one pointer (a mouse button or a touch) as the input module tracks it between frames, handed to
/// every pointer handler.
/// </summary>
/// <remarks>
/// Positions are screen pixels from the lower-left corner. The mouse's left, right and middle buttons have pointer ids
/// −1, −2 and −3; a touch has its finger id.
/// </remarks>
public class PointerEventData : BaseEventData
{
    /// <summary>Which mouse button a pointer is.</summary>
    public enum InputButton
    {
        Left = 0,
        Right = 1,
        Middle = 2,
    }

    /// <summary>What a mouse button did this frame.</summary>
    public enum FramePressState
    {
        Pressed,
        Released,
        PressedAndReleased,
        NotChanged,
    }

    private SceneObject? _pointerPress;

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem)
    {
    }

    /// <summary>The object the pointer is over (the deepest one entered).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>The object that received the last press (the previous <see cref="PointerPress"/>).</summary>
    public SceneObject? LastPress { get; private set; }

    /// <summary>The object hit when the press happened, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that received the press (its down or click handler); release goes to it.</summary>
    public SceneObject? PointerPress
    {
        get => _pointerPress;
        set
        {
            if (_pointerPress == value)
                return;
            LastPress = _pointerPress;
            _pointerPress = value;
        }
    }

    /// <summary>The object that would receive a click (the click handler under the press).</summary>
    public SceneObject? PointerClick { get; set; }

    /// <summary>The object receiving drag events of this press, or null.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The topmost hit under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The topmost hit when the press happened.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is over, from the deepest up (every one that got an enter event).</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>Whether releasing now still counts as a click.</summary>
    public bool EligibleForClick { get; set; }

    public int PointerId { get; set; } = -1;

    /// <summary>Current position, screen pixels.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Position of the press, screen pixels.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Unscaled time of the last press, seconds.</summary>
    public float ClickTime { get; set; }

    /// <summary>Presses in a row on the same object, each within 0.3 s of the previous one.</summary>
    public int ClickCount { get; set; }

    /// <summary>Scroll wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>Whether a drag starts only beyond the event system's pixel threshold (true at each press).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Between begin-drag and end-drag.</summary>
    public bool Dragging { get; set; }

    public InputButton Button { get; set; }

    /// <summary>The camera of the raycaster behind <see cref="PointerCurrentRaycast"/> (null for screen overlays).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;

    /// <summary>The camera of the raycaster behind <see cref="PointerPressRaycast"/> (null for screen overlays).</summary>
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"Position: {Position}\nDelta: {Delta}\neligibleForClick: {EligibleForClick}\npointerEnter: {PointerEnter?.Name}\n" +
        $"pointerPress: {PointerPress?.Name}\nlastPointerPress: {LastPress?.Name}\npointerDrag: {PointerDrag?.Name}\n" +
        $"Use Drag Threshold: {UseDragThreshold}\nCurrent Raycast:\n{PointerCurrentRaycast}\nPress Raycast:\n{PointerPressRaycast}";
}
