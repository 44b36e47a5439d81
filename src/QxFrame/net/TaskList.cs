namespace QxFrame;

/// <summary>
/// A first-in, first-out list of tasks that one or more worker threads drain (<see cref="execute"/>), with counts of the
/// waiting, running and finished ones. Any thread; the list locks itself, and tasks run outside the lock.
/// </summary>
public class TaskList
{
    private readonly List<ITask> tasks = new();
    private int waitingCount;
    private int runningCount;
    private int finishedCount;

    /// <summary>Appends <paramref name="task"/>; none is ignored.</summary>
    public void add(ITask? task)
    {
        if (task is null)
            return;
        lock (this)
        {
            tasks.Add(task);
            waitingCount = tasks.Count;
        }
    }

    /// <summary>Takes out the first occurrence of <paramref name="task"/>; none is ignored.</summary>
    public void remove(ITask? task)
    {
        if (task is null)
            return;
        lock (this)
        {
            tasks.Remove(task);
            waitingCount = tasks.Count;
        }
    }

    /// <summary>Drops every waiting task; the running and finished counts stay.</summary>
    public void clear()
    {
        lock (this)
        {
            tasks.Clear();
            waitingCount = 0;
        }
    }

    /// <summary>
    /// Runs the first waiting task on the calling thread; false when nothing waits. A task that throws still counts as
    /// finished, and its exception goes to the caller.
    /// </summary>
    public bool execute()
    {
        if (Volatile.Read(ref waitingCount) <= 0)
            return false;
        ITask task;
        lock (this)
        {
            if (tasks.Count == 0)
                return true;
            task = tasks[0];
            tasks.RemoveAt(0);
            waitingCount = tasks.Count;
            runningCount++;
        }
        try
        {
            task.run();
        }
        finally
        {
            lock (this)
            {
                runningCount--;
                finishedCount++;
            }
        }
        return true;
    }

    /// <summary>Tasks waiting (a hint: read without the lock).</summary>
    public int count() => Volatile.Read(ref waitingCount);

    public int getRunningTaskCount() => Volatile.Read(ref runningCount);

    public int getFinishCount() => Volatile.Read(ref finishedCount);

    public int getAllCount() => count() + getRunningTaskCount() + getFinishCount();
}
