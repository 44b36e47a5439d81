using Engine;
using QxFrame;

namespace QxAction;

/// <summary>
/// The action system's frame driver. Each frame it steps the shared <see cref="CCActionManager"/>, then the shared
/// <see cref="CCScheduler"/>, then the calls queued for the next frame; after all components' updates it runs the calls
/// queued for the end of the frame.
/// </summary>
/// <remarks>
/// <para>All state is process-wide: the manager and the scheduler are made on first request and live for the rest of
/// the process; normally one instance of the component exists, on the system manager's object.</para>
/// <para>A call queued while a pass runs waits for the next pass of its kind, so a call that queues itself cannot hang
/// a frame. Each call runs once: one that throws is logged with its stack and the pass goes on with the next.</para>
/// <para>Main thread only; nothing here takes a lock.</para>
/// </remarks>
public class QxActionBehaviour : Behaviour
{
    private static CCActionManager? s_actionManager;
    private static CCScheduler? s_scheduler;
    private static readonly List<ActionItem> s_nextRun = new();
    private static readonly List<ActionItem> s_lateRun = new();
    private static readonly List<ActionItem> s_nextPending = new();
    private static readonly List<ActionItem> s_latePending = new();

    public static CCActionManager GetActionManagerInstance() => s_actionManager ??= new CCActionManager();

    public static CCScheduler GetSchedulerInstance() => s_scheduler ??= new CCScheduler();

    /// <summary>Removes every action and unschedules everything, in whichever of the two exist; the queued calls stay.</summary>
    public static void Clear()
    {
        s_actionManager?.RemoveAllActions();
        s_scheduler?.UnscheduleAll();
    }

    /// <summary>Runs <paramref name="act"/> in the next frame step (never in the pass that is running).</summary>
    public static void AddNextCall(EngineObject? target, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        s_nextPending.Add(new ActionItem(target, act));
    }

    /// <summary>Runs <paramref name="act"/> in the next end-of-frame pass.</summary>
    public static void AddLateCall(EngineObject? target, Action act)
    {
        ArgumentNullException.ThrowIfNull(act);
        s_latePending.Add(new ActionItem(target, act));
    }

    /// <summary>Drops every queued call (tests start from an empty queue).</summary>
    internal static void ClearCalls()
    {
        s_nextRun.Clear();
        s_lateRun.Clear();
        s_nextPending.Clear();
        s_latePending.Clear();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        GetActionManagerInstance().Update(dt);
        GetSchedulerInstance().update(dt);
        RunPass(s_nextPending, s_nextRun);
    }

    protected override void LateUpdate() => RunPass(s_latePending, s_lateRun);

    private static void RunPass(List<ActionItem> pending, List<ActionItem> run)
    {
        if (pending.Count > 0)
        {
            run.AddRange(pending);
            pending.Clear();
        }
        if (run.Count == 0)
            return;
        try
        {
            for (int i = 0; i < run.Count; i++)
            {
                ActionItem item = run[i];
                if (item.target is null || EngineObject.IsAlive(item.target))
                    QxCallback.CallActionWithTryCatch(item.action);
            }
        }
        finally
        {
            run.Clear();
        }
    }
}
