using System.Collections;
using Engine;
using Engine.Events;
using Engine.EventSystems;

namespace QxFrame;

/// <summary>
/// Engine events for a press on the object: <see cref="onDown"/> at the press, <see cref="onUp"/> at the release, and
/// either <see cref="onClick"/> at a release before <see cref="UIEventListenerMgr.LimitClickTime"/> seconds of real time
/// or <see cref="onLenDown"/> once that time has passed with the pointer still down. Each is invoked with the listener's
/// own object. Templates and widgets add the listeners.
/// </summary>
public class PointerDownUpListener : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>An engine event with the scene object as its one argument.</summary>
    [Serializable]
    public class SceneObjectEvent : EngineEvent<SceneObject>
    {
    }

    public SceneObjectEvent onDown = new();
    public SceneObjectEvent onUp = new();
    public SceneObjectEvent onClick = new();
    public SceneObjectEvent onLenDown = new();

    private Routine? longPressWait;

    public void OnPointerDown(PointerEventData eventData)
    {
        onDown.Invoke(SceneObject);
        // A second press restarts the wait: the first one must not end the new press early.
        if (longPressWait is not null)
            StopRoutine(longPressWait);
        longPressWait = null;
        longPressWait = StartRoutine(WaitForTriggerLenDown());
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        onUp.Invoke(SceneObject);
        if (longPressWait is null)
            return;
        StopRoutine(longPressWait);
        longPressWait = null;
        onClick.Invoke(SceneObject);
    }

    /// <summary>The long-press wait: <see cref="UIEventListenerMgr.LimitClickTime"/> seconds of real time, then <see cref="onLenDown"/>.</summary>
    public IEnumerator WaitForTriggerLenDown()
    {
        yield return new WaitForSecondsRealtime(UIEventListenerMgr.LimitClickTime);
        if (longPressWait is null)
            yield break;
        longPressWait = null;
        onLenDown.Invoke(SceneObject);
    }
}
