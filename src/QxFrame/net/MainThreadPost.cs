namespace QxFrame;

/// <summary>How the network's worker threads hand results to the main thread: through the system manager's task list.</summary>
internal static class MainThreadPost
{
    /// <summary>
    /// Runs <paramref name="action"/> on the main thread: at once when called there, else in the next frame. Without a
    /// system manager nothing can run it: that is logged with <paramref name="what"/> and the action dropped.
    /// </summary>
    public static void Run(Action action, string what)
    {
        if (QxApplication.IsMainThread)
        {
            QxCallback.CallActionWithTryCatch(action);
            return;
        }
        Post(action, what);
    }

    /// <summary>Runs <paramref name="action"/> in a later frame, guarded: a failure is logged and goes no further.</summary>
    public static void Post(Action action, string what)
    {
        SystemManager? manager = SystemManager.getInstance();
        if (manager is null)
        {
            Diagnostic.Error(what + ": no system manager to run it on the main thread; dropped", true);
            return;
        }
        manager.AddTaskInMainThread(() => QxCallback.CallActionWithTryCatch(action));
    }
}
