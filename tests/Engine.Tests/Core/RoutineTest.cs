/*
 * Pins when routines start, resume, stop and fail relative to the frame loop. Most tests start a
 * Body routine on the shared _runner, advance frames with Step or Player, and compare _log, whose
 * entries carry the frame number of each resume. Small nested behaviours and local iterators cover
 * what Body can't express, such as waiting on another routine. The last two tests deal with the
 * player's synchronization context instead, which carries work from other threads to the main one.
 */
using System.Collections;
using Tests.Shared;

namespace Engine.Tests.Core;

public class RoutineTest : HeadlessTest
{
    private readonly Runner _runner;
    private readonly List<string> _log = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so the runner and the log start fresh every
    /// time.
    /// </summary>
    public RoutineTest() => _runner = new SceneObject("runner").AddComponent<Runner>();

    /// <summary>
    /// Yields the given values in turn and logs around them. To yield a single null, pass
    /// (object?)null: a bare null would become the array itself, and reading its Length would
    /// throw.
    /// </summary>
    private IEnumerator Body(params object?[] yields)
    {
        _log.Add("start");
        for (int i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            _log.Add("after " + i + " @" + Time.FrameCount);
        }
        _log.Add("end");
    }

    [Fact]
    public void FirstStepRunsInsideTheStartCall_NullWaitsOneFrame()
    {
        Routine? r = _runner.StartRoutine(Body(null, null));
        Assert.Equal(["start"], _log);
        Step();
        Assert.Equal(["start", "after 0 @1"], _log);
        Step();
        // No frame is spent after the last yield: "end" follows in the same resume as "after 1".
        Assert.Equal(["start", "after 0 @1", "after 1 @2", "end"], _log);
        Assert.True(r!.IsFinished);
        Assert.False(r.WasStopped);
    }

    [Fact]
    public void RoutineStartedDuringUpdateResumesTheNextFrame()
    {
        _runner.SceneObject.AddComponent<StartsInUpdate>().Body = () => Body((object?)null);
        Step();
        Assert.Equal(["start"], _log);
        Step();
        Assert.Equal(["start", "after 0 @2", "end"], _log);
    }

    private sealed class StartsInUpdate : Behaviour
    {
        public Func<IEnumerator>? Body;

        protected override void Update()
        {
            if (Body is not null)
                StartRoutine(Body());
            // Cleared so that only the first Update starts a routine; otherwise each frame would
            // start another.
            Body = null;
        }
    }

    [Fact]
    public void ScaledWaitIsHeldAtTimeScaleZero_RealtimeWaitIsNot()
    {
        Routine? scaled = _runner.StartRoutine(Body(new WaitForSeconds(0.1f)));
        Routine? real = _runner.StartRoutine(Body(new WaitForSecondsRealtime(0.1f)));
        Time.TimeScale = 0;
        // Ten frames of 0.05 s make 0.5 s of real time, well past the 0.1 s wait, while scaled
        // time stands still.
        Player.StepFrames(10, 0.05f);
        Assert.False(scaled!.IsFinished);
        Assert.True(real!.IsFinished);

        Time.TimeScale = 1;
        // The scaled wait still has its full 0.1 s to go: one frame of 0.05 s covers half, and the
        // second completes it.
        Player.StepFrames(1, 0.05f);
        Assert.False(scaled.IsFinished);
        Player.StepFrames(1, 0.05f);
        Assert.True(scaled.IsFinished);
    }

    [Fact]
    public void NestedEnumeratorIsEnteredAndLeftWithoutLosingAFrame()
    {
        IEnumerator Inner()
        {
            _log.Add("inner");
            yield break;
        }

        IEnumerator Outer()
        {
            _log.Add("outer");
            // The inner enumerator runs straight away and ends without waiting, so the outer one
            // carries on inside the same StartRoutine call, still at frame 0.
            yield return Inner();
            _log.Add("back @" + Time.FrameCount);
            yield return null;
            _log.Add("done @" + Time.FrameCount);
        }

        _runner.StartRoutine(Outer());
        Assert.Equal(["outer", "inner", "back @0"], _log);
        Step();
        Assert.Equal("done @1", _log[^1]);
    }

    [Fact]
    public void YieldingAHandleWaitsUntilThatRoutineEnds()
    {
        Routine? child = _runner.StartRoutine(Body(null, null, null));
        IEnumerator Waiter()
        {
            yield return child;
            _log.Add("waiter resumed @" + Time.FrameCount);
        }

        _runner.StartRoutine(Waiter());
        // The child waits three frames, so after two it is still held at its last yield and the
        // waiter must not have moved.
        Step(2);
        Assert.DoesNotContain(_log, l => l.StartsWith("waiter", StringComparison.Ordinal));
        Step();
        // Resumes in the same frame as the awaited routine ends.
        Assert.Equal(["end", "waiter resumed @3"], _log.TakeLast(2));
    }

    [Fact]
    public void StoppingAnAwaitedRoutineLetsItsWaiterGoOn()
    {
        // The wait is far longer than the test's single frame, so only the stop can release the
        // waiter.
        Routine? child = _runner.StartRoutine(Body(new WaitForSeconds(100)));
        IEnumerator Waiter()
        {
            yield return child;
            _log.Add("waiter resumed");
        }

        _runner.StartRoutine(Waiter());
        _runner.StopRoutine(child);
        Assert.True(child!.WasStopped);
        Step();
        Assert.Contains("waiter resumed", _log);
    }

    [Fact]
    public void StartAndStopByMethodName()
    {
        _runner.StartRoutine(nameof(Runner.Named), "a");
        _runner.StartRoutine(nameof(Runner.Named), "b");
        _runner.StartRoutine(nameof(Runner.NoArg));
        Step();
        // Stopping by name ends both running copies of Named: neither "a:2" nor "b:2" appears in
        // the three frames that follow.
        _runner.StopRoutine(nameof(Runner.Named));
        Step(3);
        Assert.Equal(["a:0", "b:0", "noarg", "a:1", "b:1"], _runner.Steps);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAnError()
    {
        using var log = new LogCapture();
        _runner.SceneObject.SetActive(false);
        // A refused start returns null and never advances the iterator, so even "start" is missing
        // from the log. The start by name is refused likewise, making two errors.
        Assert.Null(_runner.StartRoutine(Body((object?)null)));
        Assert.Null(_runner.StartRoutine(nameof(Runner.NoArg)));
        Assert.Empty(_log);
        Assert.Equal(2, log.OfType(LogType.Error).Count());
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void RoutinesEndWhenTheirBehaviourGoesAway(string how)
    {
        Routine? r = _runner.StartRoutine(Body(null, null));
        switch (how)
        {
            case "disable": _runner.Enabled = false; break;
            case "deactivate": _runner.SceneObject.SetActive(false); break;
            default: EngineObject.Destroy(_runner.SceneObject); break;
        }
        Step(3);
        Assert.True(r!.IsFinished);
        Assert.True(r.WasStopped);
        // Disabling or deactivating stops the routine at once. Destroy is deferred, so the routine
        // still gets its resume in frame 1 before it is stopped.
        Assert.Equal(how == "destroy" ? ["start", "after 0 @1"] : ["start"], _log);
    }

    [Fact]
    public void ExceptionEndsOnlyThatRoutineAndReachesTheHandler()
    {
        using var log = new LogCapture();
        IEnumerator Fails()
        {
            // Waits a frame so that the throw comes from the frame loop and not from inside
            // StartRoutine.
            yield return null;
            throw new InvalidOperationException("broken step");
        }

        Exception? seen = null;
        Routine? bad = _runner.StartRoutine(Fails(), e => seen = e);
        // Needs two frames and the failure comes in the first, so finishing shows that the frame
        // loop carried on with the other routines.
        Routine? good = _runner.StartRoutine(Body(null, null));
        Step(2);
        Assert.True(bad!.IsFinished);
        Assert.IsType<InvalidOperationException>(seen);
        Assert.True(good!.IsFinished);
        Assert.Contains(log.Messages, m => m.Type == LogType.Exception && m.Message.Contains("broken step"));
    }

    [Fact]
    public void EndOfFrameAndFixedUpdateWaits()
    {
        var order = new List<string>();
        var recorder = _runner.SceneObject.AddComponent<LateRecorder>();
        recorder.Journal = order;
        IEnumerator EndOfFrame()
        {
            yield return WaitForEndOfFrame.Instance;
            order.Add("end of frame");
        }

        IEnumerator Fixed()
        {
            yield return WaitForFixedUpdate.Instance;
            order.Add("after fixed");
        }

        _runner.StartRoutine(EndOfFrame());
        _runner.StartRoutine(Fixed());
        // One frame shows the whole order: routines waiting on the fixed update resume before
        // LateUpdate, and end-of-frame waits resume after it.
        Player.StepFrame(0.02f);
        Assert.Equal(["after fixed", "late", "end of frame"], order);
    }

    private sealed class LateRecorder : Behaviour
    {
        public List<string>? Journal;

        protected override void LateUpdate() => Journal?.Add("late");
    }

    [Fact]
    public void OperationsAndConditionsAreWaitedOn()
    {
        var op = new TestOperation();
        bool flag = false;
        Routine? onOp = _runner.StartRoutine(Body(op));
        Routine? onCond = _runner.StartRoutine(Body(new WaitUntil(() => flag)));
        // Three frames pass with neither wait satisfied, so time alone doesn't release them. Once
        // both are, a single frame is enough.
        Step(3);
        Assert.False(onOp!.IsFinished);
        Assert.False(onCond!.IsFinished);
        op.Finish();
        flag = true;
        Step();
        Assert.True(onOp.IsFinished);
        Assert.True(onCond.IsFinished);
    }

    private sealed class TestOperation : AsyncOperation
    {
        /// <summary>
        /// Lets the test decide when the operation completes.
        /// </summary>
        public void Finish() => Complete();
    }

    [Fact]
    public void AwaitedContinuationComesBackOnTheMainThreadAtTheNextFrame()
    {
        // The test runner installs a context of its own; put the player's back as a plain program has it.
        SynchronizationContext.SetSynchronizationContext(Player.SynchronizationContext);
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        int frameAtResume = -1;
        async Task Work()
        {
            // The await captures the player's context, so although the sleep runs on a pool
            // thread, the rest is posted back and runs when StepUntil advances a frame. A frame
            // number above 0 confirms that.
            await Task.Run(() => Thread.Sleep(10));
            resumedOn = Environment.CurrentManagedThreadId;
            frameAtResume = Time.FrameCount;
        }

        Task t = Work();
        Assert.True(StepUntil(() => resumedOn is not null), "the continuation never ran");
        Assert.Equal(mainThread, resumedOn);
        Assert.True(frameAtResume > 0);
        Assert.True(t.IsCompletedSuccessfully);
    }

    [Fact]
    public void AStoppedPlayersContextRefusesWorkFromOtherThreadsInsteadOfHanging()
    {
        MainThreadSynchronizationContext context = Player.SynchronizationContext;
        bool ran = false;
        context.Post(_ => ran = true, null);
        Player.Dispose();
        Assert.True(ran); // what was queued still ran when the player stopped
        Exception? failure = null;
        // Send blocks its caller until the callback has run, so it is called from a separate
        // thread with a five-second Join. A hang then fails the assertion instead of freezing the
        // test run.
        var worker = new Thread(() => failure = Record.Exception(() => context.Send(_ => { }, null)));
        worker.Start();
        Assert.True(worker.Join(5000), "Send waited for a frame that never comes");
        Assert.IsType<InvalidOperationException>(failure);
    }
}
