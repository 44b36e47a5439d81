using Engine;
using Engine.EventSystems;

namespace QxFrame;

/// <summary>
/// Calls its callbacks once per press that lasts longer than <see cref="UIEventListenerMgr.LimitClickTime"/> seconds of
/// scaled time (as read when the listener was made), with the press's data, while the pointer is still down.
/// </summary>
public class PointerLongDownListener : PointerEventListener, IPointerDownHandler, IPointerUpHandler
{
    private readonly float longPressTime = UIEventListenerMgr.LimitClickTime;
    private bool isPressed;
    private float pressElapsed;
    private PointerEventData? pressEventData;

    public void OnPointerDown(PointerEventData eventData)
    {
        pressEventData = eventData;
        pressElapsed = 0;
        isPressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected override void Update()
    {
        if (!isPressed)
            return;
        pressElapsed += Time.DeltaTime;
        if (pressElapsed > longPressTime)
        {
            isPressed = false;
            NotifyEventCBFunc(pressEventData!);
        }
    }
}
