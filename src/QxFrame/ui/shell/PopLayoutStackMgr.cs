using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// A stage's queue of pop-ups that open one at a time, first in, first out: each is made by its factory only when its
/// turn comes, one frame after the previous one was disposed. The completion callbacks of the pushes run together, once,
/// after the last queued pop-up has closed. Main thread only.
/// </summary>
/// <remarks>
/// A factory that throws is logged and skipped like one that returns none, so the queue goes on. The one-frame wait
/// keeps a factory from running inside the dispose of the previous pop-up.
/// </remarks>
public class PopLayoutStackMgr : Behaviour
{
    private readonly Queue<Func<PopLayout?>> pendingQueue = new();
    private Action? _callBack;
    private bool openScheduled;
    private readonly Queue<Func<PopLayout?>> delayedQueue = new();
    private Action? _delayedCallBack;
    private bool _delayShow;

    private static readonly Dictionary<Type, Func<PopLayout?>> s_factories = new();

    /// <summary>A pop-up taken from the queue is open.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The factories waiting in the queue (not the delayed ones, not the open pop-up).</summary>
    public int StackCount => pendingQueue.Count;

    /// <summary>
    /// While true, pushes wait aside; setting it false moves them, in order, behind the pending ones and starts opening.
    /// </summary>
    public bool DelayShow
    {
        get => _delayShow;
        set
        {
            _delayShow = value;
            if (value)
                return;
            int moved = delayedQueue.Count;
            while (delayedQueue.Count > 0)
                pendingQueue.Enqueue(delayedQueue.Dequeue());
            if (_delayedCallBack is not null)
            {
                _callBack += _delayedCallBack;
                _delayedCallBack = null;
            }
            if (moved > 0)
                TryOpenNext();
        }
    }

    /// <summary>Queues <paramref name="func"/>, and adds <paramref name="callBack"/> (when given) to the completion callbacks.</summary>
    public void PushPopLayout(Func<PopLayout?> func, Action? callBack)
    {
        ArgumentNullException.ThrowIfNull(func);
        if (_delayShow)
        {
            delayedQueue.Enqueue(func);
            if (callBack is not null)
                _delayedCallBack += callBack;
            Diagnostic.Log("push a delay PopLayout: " + delayedQueue.Count, true);
            return;
        }
        if (callBack is not null)
            _callBack += callBack;
        pendingQueue.Enqueue(func);
        Diagnostic.Log("push a new PopLayout: " + pendingQueue.Count, true);
        TryOpenNext();
    }

    /// <summary>Queues a pop-up of type <typeparamref name="T"/>, made and shown when its turn comes.</summary>
    public void PushPopLayout<T>(Action? callBack) where T : PopLayout, new()
    {
        if (!s_factories.TryGetValue(typeof(T), out Func<PopLayout?>? factory))
        {
            factory = static () =>
            {
                var layout = new T();
                layout.show();
                return layout;
            };
            s_factories[typeof(T)] = factory;
        }
        PushPopLayout(factory, callBack);
    }

    /// <summary>Empties the queue, drops its completion callbacks and resets its state; an open pop-up and the delayed pushes stay.</summary>
    public void Clear()
    {
        pendingQueue.Clear();
        _callBack = null;
        IsShowing = false;
        openScheduled = false;
    }

    private void TryOpenNext()
    {
        if (openScheduled || IsShowing || pendingQueue.Count == 0)
            return;
        openScheduled = true;
        if (StartRoutine(DoOpen()) is null)
            openScheduled = false;
    }

    private IEnumerator DoOpen()
    {
        yield return null;
        openScheduled = false;
        if (pendingQueue.Count == 0)
            yield break;
        Func<PopLayout?> factory = pendingQueue.Dequeue();
        PopLayout? layout;
        try
        {
            layout = factory();
        }
        catch (Exception e)
        {
            Diagnostic.Error("PopLayoutStackMgr: a queued pop-up failed to open: " + e, true);
            layout = null;
        }
        if (layout is not null && !layout.IsDisposed)
        {
            layout.DisposeCallback += OnLayoutClosed;
            IsShowing = true;
            Diagnostic.Log("pop a new PopLayout: " + pendingQueue.Count, true);
        }
        else if (pendingQueue.Count == 0)
        {
            FireEmptyCallback();
        }
        else
        {
            TryOpenNext();
        }
    }

    private void OnLayoutClosed()
    {
        IsShowing = false;
        if (pendingQueue.Count == 0)
            FireEmptyCallback();
        else
            TryOpenNext();
    }

    private void FireEmptyCallback()
    {
        Action? callBack = _callBack;
        _callBack = null;
        callBack?.Invoke();
    }
}
