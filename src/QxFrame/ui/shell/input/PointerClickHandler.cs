using Engine;
using Engine.EventSystems;

namespace QxFrame;

/// <summary>
/// One delegate told of each press: a short press calls <see cref="pointerClick"/> at its release with the release's data
/// and false; a press held past <see cref="UIEventListenerMgr.LimitClickTime"/> seconds of real time (as read when the
/// handler was made) calls it once while still down, with the press's data and true, and not again at the release.
/// </summary>
public class PointerClickHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Where a press stands.</summary>
    public enum PointerState
    {
        Up = 0,
        Down = 1,
        LongDown = 2,
    }

    /// <summary>The delegate's form: the event's data and whether the press was long.</summary>
    public delegate void PointerClick(PointerEventData data, bool isLongClick);

    /// <summary>Called for each press as the class says; may be none.</summary>
    public PointerClick? pointerClick;

    private readonly float longClickTime = UIEventListenerMgr.LimitClickTime;
    private PointerState state = PointerState.Up;
    private float pressTime;
    private PointerEventData? pressEventData;

    public void OnPointerDown(PointerEventData eventData)
    {
        state = PointerState.Down;
        pressTime = Time.UnscaledElapsed;
        pressEventData = eventData;
    }

    protected override void Update()
    {
        if (state != PointerState.Down || Time.UnscaledElapsed <= pressTime + longClickTime)
            return;
        state = PointerState.LongDown;
        pointerClick?.Invoke(pressEventData!, true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        try
        {
            if (state == PointerState.Down)
                pointerClick?.Invoke(eventData, false);
        }
        finally
        {
            pressEventData = null;
            state = PointerState.Up;
        }
    }
}
