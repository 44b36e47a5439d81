namespace QxFrame;

/// <summary>
/// Runs a batch of tasks on several worker threads over one shared <see cref="TaskList"/>, reporting progress before
/// every attempt and the end of the batch once, from the last worker to finish. Callbacks run on the workers: a caller
/// that needs the main thread posts from them (<see cref="SystemManager.AddTaskInMainThread"/>).
/// </summary>
/// <remarks>
/// A task or callback that throws is logged ("MultiThread exception:") and the worker goes on, so a failure never ends
/// the process and the end is always reported. <see cref="Stop"/> may be set from any thread: each worker stops after
/// its current task, leaving the rest in the list.
/// </remarks>
public class MultiThread
{
    private readonly TaskList taskList = new();
    private volatile bool stop;

    /// <summary>When set, each worker stops after its current task.</summary>
    public bool Stop
    {
        get => stop;
        set => stop = value;
    }

    public TaskList getTaskList() => taskList;

    public void addTask(ITask task) => taskList.add(task);

    /// <summary>Wraps <paramref name="action"/> in an <see cref="ActionTask"/> and adds it.</summary>
    public void addTask(Action action) => taskList.add(new ActionTask(action));

    /// <summary>
    /// Starts <paramref name="MAX_THREAD_COUNT"/> workers (3 for 0 or less) at <paramref name="priority"/> (see
    /// <see cref="ProxyThread.setPriority"/>; below 0 keeps the default) and returns at once.
    /// </summary>
    /// <param name="MAX_THREAD_COUNT">Worker count.</param>
    /// <param name="funcNotifyProgress">Called on a worker before each attempt with (finished tasks, all tasks).</param>
    /// <param name="funcNotifyEnd">Called once, on the last worker to finish, with the same two counts.</param>
    /// <param name="priority">Thread priority level 0..4, or below 0 for the default.</param>
    public void start(int MAX_THREAD_COUNT, Action<int, int>? funcNotifyProgress, Action<int, int>? funcNotifyEnd, int priority)
    {
        var batch = new Batch(MAX_THREAD_COUNT > 0 ? MAX_THREAD_COUNT : 3, funcNotifyProgress, funcNotifyEnd);
        Action worker = () => Work(batch);
        for (int i = 0; i < batch.Count; i++)
        {
            var thread = new ProxyThread();
            if (priority >= 0)
                thread.setPriority(priority);
            thread.runAction = worker;
            thread.start();
        }
    }

    private sealed class Batch(int count, Action<int, int>? progress, Action<int, int>? end)
    {
        public readonly int Count = count;
        public readonly Action<int, int>? Progress = progress;
        public readonly Action<int, int>? End = end;
        public int FinishedThreads;
    }

    private void Work(Batch batch)
    {
        bool more = true;
        while (more)
        {
            if (batch.Progress is { } progress)
                Guard(() => progress(taskList.getFinishCount(), taskList.getAllCount()));
            if (stop)
                break;
            try
            {
                more = taskList.execute();
            }
            catch (Exception e)
            {
                Diagnostic.Error("MultiThread exception:" + e, true);
            }
            if (stop)
                break;
        }
        bool last;
        lock (taskList)
            last = ++batch.FinishedThreads == batch.Count;
        if (last && batch.End is { } endCall)
            Guard(() => endCall(taskList.getFinishCount(), taskList.getAllCount()));
    }

    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Diagnostic.Error("MultiThread exception:" + e, true);
        }
    }

    /// <summary>A task that runs one action.</summary>
    public class ActionTask : ITask
    {
        /// <summary>The work.</summary>
        public Action? task;

        public ActionTask(Action? task) => this.task = task;

        public void run() => task?.Invoke();
    }
}
