using Engine;

namespace QxFrame;

/// <summary>A stage's queue of pop-ups that open one at a time, first in, first out.</summary>
// Provisional(ui/shell): only the queue's state and Clear are here; pushing and opening come with the pop-up queue.
public class PopLayoutStackMgr : Behaviour
{
    private readonly Queue<Func<PopLayout?>> pendingQueue = new();

    // Kept for the queue's opening and completion, which come with the pop-up queue.
#pragma warning disable CS0414
    private Action? _callBack;
    private bool openScheduled;
#pragma warning restore CS0414

    /// <summary>A pop-up taken from the queue is open.</summary>
    public bool IsShowing { get; private set; }

    /// <summary>The factories waiting in the queue.</summary>
    public int StackCount => pendingQueue.Count;

    /// <summary>Empties the queue, drops its completion callback and resets its state; an open pop-up stays open.</summary>
    public void Clear()
    {
        pendingQueue.Clear();
        _callBack = null;
        IsShowing = false;
        openScheduled = false;
    }
}
