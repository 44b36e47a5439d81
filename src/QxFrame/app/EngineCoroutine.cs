using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// A routine object driven by the engine on a component: it runs while the component runs routines and ends with it.
/// Also the home of the task starters, which run a task after frames or seconds, repeatedly, or until it holds.
/// Main thread only.
/// </summary>
public class EngineCoroutine : QxFrame.Coroutine
{
    public EngineCoroutine(IEnumerator? enumerator, EventHandler<CoroutineExceptionEventArgs>? exceptionHandler)
        : base(enumerator, exceptionHandler)
    {
    }

    /// <summary>The engine's handle of the routine running this object; yield it to wait for its end. None when the engine refused to start it.</summary>
    public Routine? Coroutine { get; private set; }

    /// <summary>Starts a routine object over <paramref name="enumerator"/> on <paramref name="component"/>; its first step runs inside this call.</summary>
    public static EngineCoroutine StartCoroutine(Behaviour component, IEnumerator? enumerator,
        EventHandler<CoroutineExceptionEventArgs>? exceptionHandler)
    {
        ArgumentNullException.ThrowIfNull(component);
        var routine = new EngineCoroutine(enumerator, exceptionHandler);
        routine.Coroutine = component.StartRoutine(routine.EnumerableRun());
        return routine;
    }

    #region Task starters

    /// <summary>Runs <paramref name="task"/> after <paramref name="frameDelay"/> frames (at once for 0 or less). Nothing for an absent or destroyed component.</summary>
    public static void ProcessNextFrame(Behaviour? component, Action? task, int frameDelay)
    {
        if (EngineObject.IsAlive(component))
            component.StartRoutine(NextFrame(task, frameDelay));
    }

    /// <summary>Runs <paramref name="task"/> after <paramref name="delay_time"/> seconds of scaled time (held at time scale 0).</summary>
    public static void ProcessDelay(Behaviour? component, float delay_time, Action? task)
    {
        if (task is not null && EngineObject.IsAlive(component))
            component.StartRoutine(Delay(delay_time, task));
    }

    public static Routine? ProcessTimerTask(Behaviour? component, float delay_time, Action? task, int timers) =>
        ProcessTimerTaskWithDelay(component, delay_time, task, timers, 0);

    /// <summary>
    /// After <paramref name="DelayStart"/> seconds, runs <paramref name="task"/> <paramref name="timers"/> times
    /// <paramref name="delay_time"/> seconds apart (no wait after the last), or for ever with -1; 0 or below -1 runs it
    /// never. Returns the engine's handle; none, starting nothing, without a task or a live component.
    /// </summary>
    public static Routine? ProcessTimerTaskWithDelay(Behaviour? component, float delay_time, Action? task, int timers, float DelayStart)
    {
        if (task is null || !EngineObject.IsAlive(component))
            return null;
        return component.StartRoutine(Timer(delay_time, task, timers, DelayStart));
    }

    /// <summary>Calls <paramref name="task"/> once per frame, from this call on, until it returns true.</summary>
    public static void ProcessUntil(Behaviour? component, Func<bool>? task)
    {
        if (task is not null && EngineObject.IsAlive(component))
            component.StartRoutine(Until(task));
    }

    private static IEnumerator NextFrame(Action? task, int frameDelay)
    {
        while (frameDelay-- > 0)
            yield return null;
        task?.Invoke();
    }

    private static IEnumerator Delay(float delay, Action task)
    {
        if (delay > 0)
            yield return new WaitForSeconds(delay);
        task();
    }

    private static IEnumerator Timer(float delay, Action task, int timers, float delayStart)
    {
        if (delayStart > 0)
            yield return new WaitForSeconds(delayStart);
        while (timers > 0 || timers == -1)
        {
            task();
            if (timers > 0 && --timers == 0)
                yield break;
            yield return new WaitForSeconds(delay);
        }
    }

    private static IEnumerator Until(Func<bool> task)
    {
        while (!task())
            yield return null;
    }

    #endregion
}
