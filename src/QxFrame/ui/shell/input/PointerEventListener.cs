using System.Buffers;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Base of the pointer listeners: a component that keeps an ordered list of callbacks (the same one may be there more
/// than once) and calls them when its kind of event reaches its object. The registry
/// (<see cref="UIEventListenerMgr"/>) puts listeners on objects.
/// </summary>
/// <remarks>
/// A notification calls the callbacks registered when it began, in order: one added meanwhile waits for the next event,
/// one removed meanwhile is still called this once. A callback that throws is logged and the others still run. A
/// listener removed while it notifies goes when that notification has ended. Main thread only.
/// </remarks>
public abstract class PointerEventListener : Behaviour
{
    /// <summary>A listener's callback: the object that carries the listener, and the event's data.</summary>
    public delegate void EventListenerDeleg(SceneObject go, BaseEventData eventData);

    protected List<EventListenerDeleg?> _eventFuncs = new();

    /// <summary>The scroll view that a click listener passes its drag events on to; none by default.</summary>
    protected ScrollRect? _scrollRect;

    private int _notifying;

    /// <summary>Removed while notifying; destroyed once the notification ends, and no longer found by the registry.</summary>
    internal bool IsLeaving { get; private set; }

    /// <summary>The callbacks, in order of registration.</summary>
    public IReadOnlyList<EventListenerDeleg?> EventFuncs => _eventFuncs;

    /// <summary>Appends <paramref name="func"/>; duplicates are kept.</summary>
    public void AddEventCBFunc(EventListenerDeleg? func) => _eventFuncs.Add(func);

    /// <summary>Removes the first occurrence of <paramref name="func"/>; a listener left without callbacks destroys itself.</summary>
    public void RemoveEventCBFunc(EventListenerDeleg? func)
    {
        _eventFuncs.Remove(func);
        if (_eventFuncs.Count == 0)
            DestroySelf();
    }

    /// <summary>Empties the callbacks; the listener stays.</summary>
    public void RemoveEventALLCBF() => _eventFuncs.Clear();

    /// <summary>Stores the scroll view drag events are passed on to; none is allowed.</summary>
    public void SetScrollRect(ScrollRect? scrollRect) => _scrollRect = scrollRect;

    /// <summary>Calls every callback with this listener's object and <paramref name="eventData"/>.</summary>
    public void NotifyEventCBFunc(BaseEventData eventData)
    {
        int count = _eventFuncs.Count;
        if (count == 0)
            return;
        EventListenerDeleg?[] snapshot = ArrayPool<EventListenerDeleg?>.Shared.Rent(count);
        _eventFuncs.CopyTo(snapshot);
        _notifying++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try
                {
                    snapshot[i]?.Invoke(SceneObject, eventData);
                }
                catch (Exception e)
                {
                    Diagnostic.Error(GetType().Name + " on " + SceneObject.Name + ": a callback failed: " + e, true);
                }
            }
        }
        finally
        {
            _notifying--;
            ArrayPool<EventListenerDeleg?>.Shared.Return(snapshot, clearArray: true);
        }
        if (_notifying == 0 && IsLeaving && !IsDestroyed)
            DestroyImmediate(this);
    }

    /// <summary>Destroys the listener at once, or when its current notification has ended.</summary>
    internal void DestroySelf()
    {
        if (IsDestroyed)
            return;
        if (_notifying > 0)
            IsLeaving = true;
        else
            DestroyImmediate(this);
    }

    protected override void OnDestroy()
    {
        _eventFuncs.Clear();
        base.OnDestroy();
    }
}
