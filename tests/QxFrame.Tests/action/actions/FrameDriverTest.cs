/*
 * Checks the order and the error handling of a frame driven by QxActionBehaviour. AddDriver puts
 * the driver in place and Step plays frames, in which the action manager, the scheduler, the
 * queued next-frame calls and the late calls take their turns. The tests append to a shared log or
 * counter and compare it after the frames. The manager, the scheduler and the queues are reached
 * through static members, so actions and calls can be queued before a driver exists.
 */
using Engine;
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class FrameDriverTest : ActionTest
{
    /// <summary>
    /// The log is filled from several sources, so one list shows their order across the whole
    /// frame.
    /// </summary>
    private sealed class Recorder : CCNode
    {
        public readonly List<string> Log = new();

        public override void Update(float dt) => Log.Add("update");
    }

    [Fact]
    public void AFrameStepsTheManagerThenTheSchedulerThenTheNextFrameCallsAndTheLateCallsAfterAllUpdates()
    {
        AddDriver();
        var node = new Recorder();
        var probe = new Probe(10f);
        probe.OnStep = _ => node.Log.Add("action");
        node.RunAction(probe);
        node.ScheduleUpdate();
        QxActionBehaviour.AddNextCall(null, () => node.Log.Add("next"));
        QxActionBehaviour.AddLateCall(null, () => node.Log.Add("late"));
        // This component is added after the driver and writes from its own Update. Its entry
        // between the next and the late call proves that late calls wait for the other components
        // too.
        new SceneObject("later").AddComponent<LateComer>().Log = node.Log;

        Step();

        Assert.Equal(new[] { "action", "update", "next", "component", "late" }, node.Log);
    }

    private sealed class LateComer : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame, as Update writes to it without a check.
        /// </summary>
        public List<string> Log = null!;

        protected override void Update() => Log.Add("component");
    }

    [Fact]
    public void CallsQueuedDuringAPassWaitForTheNextPassOfTheirKind()
    {
        AddDriver();
        var log = new List<string>();
        // A call queued for the pass now running waits a frame, which keeps a call that queues
        // itself again from looping forever. A late call queued here still runs in this frame,
        // because the late pass is yet to come, but behind late1, which was queued earlier.
        QxActionBehaviour.AddNextCall(null, () =>
        {
            log.Add("next1");
            QxActionBehaviour.AddNextCall(null, () => log.Add("next2"));
            QxActionBehaviour.AddLateCall(null, () => log.Add("late-from-next"));
        });
        QxActionBehaviour.AddLateCall(null, () =>
        {
            log.Add("late1");
            QxActionBehaviour.AddLateCall(null, () => log.Add("late2"));
            QxActionBehaviour.AddNextCall(null, () => log.Add("next-from-late"));
        });

        Step();
        Assert.Equal(new[] { "next1", "late1", "late-from-next" }, log);
        Step();
        Assert.Equal(new[] { "next1", "late1", "late-from-next", "next2", "next-from-late", "late2" }, log);
        // The third frame adds nothing, so a call leaves its queue once it has run.
        Step();
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void ACallWhoseTargetWasDestroyedIsSkippedAndNotRetried()
    {
        AddDriver();
        var alive = new SceneObject("alive");
        var gone = new SceneObject("gone");
        var calls = new List<string>();
        QxActionBehaviour.AddNextCall(alive, () => calls.Add("alive"));
        // The target is a component of the destroyed object, not the object itself, and must count
        // as destroyed with it. A null target means the call is tied to nothing and runs.
        QxActionBehaviour.AddNextCall(gone.Transform, () => calls.Add("gone"));
        QxActionBehaviour.AddNextCall(null, () => calls.Add("null"));
        EngineObject.DestroyImmediate(gone);

        Step(3);

        Assert.Equal(new[] { "alive", "null" }, calls);
    }

    [Fact]
    public void AThrowingCallIsLoggedWithItsStackOnceAndTheOthersStillRunOnce()
    {
        AddDriver();
        var calls = new List<string>();
        QxActionBehaviour.AddNextCall(null, () => calls.Add("before"));
        QxActionBehaviour.AddNextCall(null, () => throw new InvalidOperationException("call failed"));
        QxActionBehaviour.AddNextCall(null, () => calls.Add("after"));

        // One frame would do to run the calls; the further two show that neither the failed call
        // nor its neighbours come back.
        Step(3);

        Assert.Equal(new[] { "before", "after" }, calls);
        string log = string.Join("\n", LogLines());
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(log, "call failed"));
        Assert.Matches(@"call failed\nStackTrace:\n\s+at ", log);
    }

    [Fact]
    public void AFailingActionDoesNotStopTheSchedulerOrTheQueuedCalls()
    {
        AddDriver();
        var node = new CCNode();
        // The action throws in its first step. The manager then stops it once and removes it,
        // which leaves one running action and a single log entry after three frames.
        var failing = new Probe(10f) { OnStep = _ => throw new InvalidOperationException("action failed") };
        var other = new Probe(10f);
        node.RunAction(failing);
        node.RunAction(other);
        int ticks = 0;
        node.Schedule(_ => ticks++);
        int calls = 0;
        QxActionBehaviour.AddNextCall(null, () => calls++);

        Step(3);

        Assert.Equal(3, other.Updates.Count);
        Assert.Equal(1, failing.Stops);
        Assert.Equal(1, node.NumberOfRunningActions());
        Assert.Equal(2, ticks); // the first step of a timer only starts its clock
        Assert.Equal(1, calls);
        Assert.Single(LogLines(), l => l.Contains("CCActionManager Update error:action failed stack:"));
    }

    [Fact]
    public void TheSharedInstancesAreMadeOnceAndClearEmptiesThemWithoutDroppingThem()
    {
        Assert.Same(QxActionBehaviour.GetSchedulerInstance(), QxActionBehaviour.GetSchedulerInstance());
        Assert.Same(QxActionBehaviour.GetActionManagerInstance(), QxActionBehaviour.GetActionManagerInstance());
        var node = new CCNode();
        Assert.Same(Manager, node.ActionManager);
        Assert.Same(Scheduler, node.Scheduler);
        node.RunAction(new Probe(1f));
        // Kept in a variable because the scheduler must be given the same delegate again to tell
        // whether it is still scheduled.
        Action<float> selector = _ => { };
        node.Schedule(selector);
        int late = 0;
        QxActionBehaviour.AddLateCall(null, () => late++);

        QxActionBehaviour.Clear();

        Assert.Equal(0, node.NumberOfRunningActions());
        Assert.Same(selector, node.Schedule(selector)); // null would mean it was still scheduled
        Assert.Same(Manager, QxActionBehaviour.GetActionManagerInstance());
        AddDriver();
        Step();
        Assert.Equal(1, late); // queued calls survive a clear
    }
}
