using System.Diagnostics;
using Engine;

namespace QxFrame;

/// <summary>
/// A prioritised queue of jobs run on the main thread after the frame's updates: the lowest priority value first, and
/// among equal values the one posted first. A job runs only while the engine object it was posted with is alive; a job
/// posted without one never runs. Main thread only; no lock.
/// </summary>
/// <remarks>
/// A step runs jobs until the queue is empty or the step has used 0.8 of a frame at the engine's target frame rate (60
/// when that lies outside 1..60), whichever comes first, and always at least one job; the rest wait for the next step.
/// A job posted by a running job is ordered in at once and may run in the same step. A job that throws ends the step:
/// it is already removed, the others stay queued.
/// </remarks>
public class TaskQueue
{
    public const int PRIORITY_HIGHEST = 0;
    public const int PRIORITY_NORMAL = 100;
    public const int PRIORITY_LOW = 200;

    /// <summary>One queued job.</summary>
    public readonly record struct Task(EngineObject? target, Action action, string? name, int priority);

    // Descending priority value, newer before older among equals, so the next job to run is always the last.
    private readonly List<Task> tasks = new();

    /// <summary>The engine's real seconds since start-up at the end of the last step; 0 before the first.</summary>
    public float lastStepTime { get; private set; }

    /// <summary>Jobs waiting.</summary>
    public int Count => tasks.Count;

    /// <summary>Queues <paramref name="job"/>, bounded by the lifetime of <paramref name="lifeCircleTarget"/>.</summary>
    public void PostTask(EngineObject? lifeCircleTarget, string? name, Action job, int priority)
    {
        ArgumentNullException.ThrowIfNull(job);
        var task = new Task(lifeCircleTarget, job, name, priority);
        int i = 0;
        while (i < tasks.Count && tasks[i].priority > priority)
            i++;
        tasks.Insert(i, task);
    }

    /// <summary>The after-frame step: runs the queued jobs within the frame budget, then notes the time.</summary>
    public void Update()
    {
        if (tasks.Count > 0)
            Run();
        lastStepTime = Time.RealtimeSinceStartup;
    }

    private void Run()
    {
        int rate = Time.TargetFrameRate is >= 1 and <= 60 ? Time.TargetFrameRate : 60;
        long budget = (long)(0.8 * Stopwatch.Frequency / rate);
        long start = Stopwatch.GetTimestamp();
        while (tasks.Count > 0)
        {
            Task task = tasks[^1];
            tasks.RemoveAt(tasks.Count - 1);
            if (EngineObject.IsAlive(task.target))
                task.action();
            if (Stopwatch.GetTimestamp() - start > budget)
                return;
        }
    }
}
