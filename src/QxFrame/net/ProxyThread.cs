namespace QxFrame;

/// <summary>
/// One background worker thread: once started it runs <see cref="run"/>, then <see cref="runAction"/>, then the tasks of
/// its own list until none is left, and stops. Results reach the main thread only through
/// <see cref="SystemManager.AddTaskInMainThread"/>: a worker never touches engine objects.
/// </summary>
/// <remarks>
/// An exception of the start action or of a task is caught and logged as "ProxyThread exception:" with its text, and the
/// worker goes on with the next task: a failure on a worker never ends the process. Users that must report failure to
/// their caller catch it themselves first.
/// </remarks>
public class ProxyThread
{
    private readonly TaskList taskList = new();
    private readonly AutoResetEvent signal = new(false);
    private int threadPriority = -1;
    private RunState? currentRun;

    // One per start: abort ends the thread of that start only, also when the object is started again meanwhile.
    private sealed class RunState
    {
        public volatile bool Aborted;
    }

    /// <summary>The start action, run once on the worker before its tasks; may be none.</summary>
    public Action? runAction;

    /// <summary>Managed identifier of the worker thread, recorded at start.</summary>
    public int ThreadID { get; private set; }

    /// <summary>Free tags for users.</summary>
    public int TagID { get; set; }

    public string? TagName { get; set; }

    /// <summary>Set by <see cref="start"/>, cleared by <see cref="stop"/>.</summary>
    public bool isActive { get; private set; }

    /// <summary>The worker; none until started, and again after <see cref="stop"/>.</summary>
    public Thread? thread { get; private set; }

    /// <summary>The list the worker drains after its start action. Add tasks before <see cref="start"/>.</summary>
    public TaskList getTaskList() => taskList;

    /// <summary>0 lowest .. 4 highest; applied at once when the thread exists, else at start.</summary>
    public virtual void setPriority(int priority)
    {
        threadPriority = priority;
        if (thread is { } t && priority >= 0)
            t.Priority = ToPriority(priority);
    }

    /// <summary>Starts the background worker; nothing when one was started and not stopped.</summary>
    public virtual void start()
    {
        if (thread is not null)
            return;
        isActive = true;
        var run = new RunState();
        currentRun = run;
        var t = new Thread(ThreadProc) { IsBackground = true, Name = "ProxyThread" };
        if (threadPriority >= 0)
            t.Priority = ToPriority(threadPriority);
        thread = t;
        ThreadID = t.ManagedThreadId;
        t.Start((this, run));
    }

    /// <summary>
    /// Ends the worker at its next step: the thread finishes the task it is running (a running task cannot be cut short
    /// on this platform), takes no other, and is forgotten. Nothing when the worker is not active.
    /// </summary>
    public virtual void abort()
    {
        if (!isActive)
            return;
        isActive = false;
        if (currentRun is { } run)
            run.Aborted = true;
        thread = null;
    }

    /// <summary>Forgets the worker; the thread itself is neither interrupted nor joined.</summary>
    public virtual void stop()
    {
        if (!isActive)
            return;
        thread = null;
        isActive = false;
    }

    /// <summary>Blocks the caller until <see cref="notify"/> lets it through.</summary>
    public virtual void wait() => signal.WaitOne();

    /// <summary>The same, giving up after <paramref name="millisecondsTimeout"/> milliseconds.</summary>
    public virtual void wait(int millisecondsTimeout) => signal.WaitOne(millisecondsTimeout);

    /// <summary>Lets one waiter through (one waiting now, or else the next to wait).</summary>
    public virtual void notify() => signal.Set();

    /// <summary>The worker's own work before its start action; nothing here.</summary>
    public virtual void run() { }

    private static void ThreadProc(object? state)
    {
        var (self, run) = ((ProxyThread, RunState))state!;
        Guard(self.run);
        if (self.runAction is { } action && !run.Aborted)
            Guard(action);
        while (!run.Aborted)
        {
            bool more = true;
            Guard(() => more = self.taskList.execute());
            if (!more)
                break;
        }
        if (!run.Aborted)
            self.stop();
    }

    private static void Guard(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Diagnostic.Error("ProxyThread exception:" + e, true);
        }
    }

    private static ThreadPriority ToPriority(int level) => level switch
    {
        <= 0 => ThreadPriority.Lowest,
        1 => ThreadPriority.BelowNormal,
        2 => ThreadPriority.Normal,
        3 => ThreadPriority.AboveNormal,
        _ => ThreadPriority.Highest,
    };
}
