using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Calls its callbacks at a click: a press released within <see cref="UIEventListenerMgr.LimitClickTime"/> seconds of
/// scaled time without the pointer moving beyond the drag limits. A short drag that stayed within them counts as a click
/// at its end. While a release would no longer count, the pressed colour of the object's colour-tint button is white.
/// </summary>
/// <remarks>
/// The click time and the screen size are those of the moment the listener was made; the drag limits are read at every
/// drag move. Drag events go on to the scroll view given at registration first, so a clickable element in a scrolling
/// list does not stop the list.
/// </remarks>
public class PointerClickListener : PointerEventListener, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private readonly float clickTimeLimit = UIEventListenerMgr.LimitClickTime;
    private readonly float screenWidth = UIEventListenerMgr.ScreenWidth;
    private readonly float screenHeight = UIEventListenerMgr.ScreenHeight;
    private bool isPressed;
    private float pressElapsed;
    private bool movedTooFar;
    private Vector2 dragStartPosition;
    private bool isDragging;

    /// <summary>The grey level of the pressed colour while a release would still count as a click; 0.78.</summary>
    public float pressedTintLevel = 0.78f;

    public void OnPointerDown(PointerEventData eventData)
    {
        isPressed = true;
        pressElapsed = 0;
    }

    protected override void Update()
    {
        if (!isPressed)
            return;
        pressElapsed += Time.DeltaTime;
        if (pressElapsed > clickTimeLimit)
            SetPressedTint(1);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        SetPressedTint(pressedTintLevel);
        // A release off the element completes no click; the press ends here all the same, so the tint is not forced
        // white again every frame until the next press.
        isPressed = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (pressElapsed < clickTimeLimit && !isDragging)
            NotifyEventCBFunc(eventData);
        isPressed = false;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDragging = true;
        movedTooFar = false;
        _scrollRect?.OnBeginDrag(eventData);
        dragStartPosition = eventData.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        _scrollRect?.OnDrag(eventData);
        if (movedTooFar)
            return;
        Vector2 p = eventData.Position;
        if (MathF.Abs(p.X - dragStartPosition.X) / screenWidth > UIEventListenerMgr.LimitDragLenghtX
            || MathF.Abs(p.Y - dragStartPosition.Y) / screenHeight > UIEventListenerMgr.LimitDragLenghtY)
        {
            movedTooFar = true;
            SetPressedTint(1);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _scrollRect?.OnEndDrag(eventData);
        if (pressElapsed < clickTimeLimit && !movedTooFar)
            NotifyEventCBFunc(eventData);
        isDragging = false;
        isPressed = false;
        SetPressedTint(pressedTintLevel);
    }

    private void SetPressedTint(float level)
    {
        if (IsDestroyed || !EngineObject.IsAlive(SceneObject) || SceneObject.GetComponent<Button>() is not { } button
            || !EngineObject.IsAlive(button) || button.Transition != Selectable.TransitionKind.ColorTint)
            return;
        ColorBlock colors = button.Colors;
        colors.PressedColor = new Color(level, level, level, 1);
        button.Colors = colors;
    }
}
