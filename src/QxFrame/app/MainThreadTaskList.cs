namespace QxFrame;

/// <summary>
/// Actions posted from any thread for the main thread, which runs them in batches: each run takes what was posted before
/// it, in posting order, and what is posted meanwhile waits for the next run. A poster only ever waits for another
/// poster, never for a task to run.
/// </summary>
/// <remarks>
/// Each task runs under its own guard, so one that throws neither stops the rest of its batch nor runs again. Runs are
/// main-thread only and do not nest (a task that asks for a run gets none).
/// </remarks>
internal sealed class MainThreadTaskList
{
    private readonly object _lock = new();
    private List<Action> _pending = new();
    private List<Action> _batch = new();
    private int _count;
    private bool _running;

    /// <summary>Tasks waiting for a run.</summary>
    public int Count => Volatile.Read(ref _count);

    /// <summary>Appends <paramref name="task"/>; none is ignored. Any thread.</summary>
    public void Add(Action? task)
    {
        if (task is null)
            return;
        lock (_lock)
        {
            _pending.Add(task);
            _count = _pending.Count;
        }
    }

    /// <summary>Takes out the last waiting occurrence of <paramref name="task"/>; tasks of a batch that is running stay. Any thread.</summary>
    public void Remove(Action? task)
    {
        if (task is null)
            return;
        lock (_lock)
        {
            for (int i = _pending.Count - 1; i >= 0; i--)
            {
                if (_pending[i].Equals(task))
                {
                    _pending.RemoveAt(i);
                    break;
                }
            }
            _count = _pending.Count;
        }
    }

    /// <summary>Runs the waiting tasks outside the lock; an exception of one goes to <paramref name="onError"/> and the next runs.</summary>
    public void Run(Action<Exception> onError)
    {
        if (_running || Volatile.Read(ref _count) == 0)
            return;
        List<Action> batch;
        lock (_lock)
        {
            batch = _pending;
            _pending = _batch; // empty: it was cleared after the last run
            _batch = batch;
            _count = 0;
        }
        _running = true;
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                try
                {
                    batch[i]();
                }
                catch (Exception e)
                {
                    onError(e);
                }
            }
        }
        finally
        {
            batch.Clear();
            _running = false;
        }
    }
}
