namespace Engine;

/// <summary>Reading the result of a task that a frame callback has polled to completion.</summary>
public static class CompletedTasks
{
    /// <summary>
    /// The result of <paramref name="task"/>, which must have completed: code on the main thread polls
    /// <see cref="Task.IsCompleted"/> and never blocks a frame on a task. A faulted or cancelled task throws as
    /// <c>Task.Result</c> does.
    /// </summary>
    /// <exception cref="InvalidOperationException">The task has not completed.</exception>
    public static T CompletedResult<T>(this Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (!task.IsCompleted)
            throw new InvalidOperationException("The task has not completed; poll IsCompleted before reading its result.");
#pragma warning disable RS0030 // the one place a result is read: completion is checked above, so this never blocks
        return task.Result;
#pragma warning restore RS0030
    }
}
