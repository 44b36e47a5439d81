/*
 * Checks the two ways of driving an enumerator body: Coroutine, stepped by hand through Run, and
 * EngineCoroutine, stepped by the engine once per frame on a host component. Bodies append to a
 * shared trace, so a test can tell in which step each part ran. A Coroutine does nothing until its
 * first Run, whereas EngineCoroutine.StartCoroutine takes the first step within the call, which
 * shifts the frame counts by one between the two. Step advances the engine by a number of frames
 * with a given frame time.
 */
using System.Collections;
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

public class CoroutineTest : FrameworkTest
{
    public class Host : QxBehaviour;

    private readonly List<string> _trace = new();
    private readonly Host _host;

    /// <summary>
    /// The test framework builds a new instance for each test, so every test gets its own host and
    /// an empty trace.
    /// </summary>
    public CoroutineTest() => _host = new SceneObject("host").AddComponent<Host>();

    private IEnumerator Mark(string what)
    {
        _trace.Add(what);
        // Ends without yielding a value, so the body completes in the step that enters it.
        yield break;
    }

    private IEnumerator Nested()
    {
        _trace.Add("a");
        yield return Mark("b");
        _trace.Add("c");
        yield return null;
        _trace.Add("d");
    }

    [Fact]
    public void NestedBodiesAreEnteredAndLeftWithinOneRun()
    {
        Coroutine c = Coroutine.StartCoroutine(Nested(), null)!;
        Assert.Empty(_trace); // made, not stepped
        // One Run goes through "a", enters Mark for "b", returns to the outer body for "c" and
        // stops only at the null yield. Finishing a nested body therefore costs no extra step.
        c.Run();
        Assert.Equal(["a", "b", "c"], _trace);
        Assert.False(c.IsFinished);
        c.Run();
        Assert.Equal(["a", "b", "c", "d"], _trace);
        Assert.True(c.IsFinished);
        c.Run();
        Assert.Equal(4, _trace.Count);
        Assert.Null(Coroutine.StartCoroutine(null, null));
    }

    private IEnumerator EngineWait()
    {
        yield return new WaitForSeconds(1);
        _trace.Add("waited");
    }

    [Fact]
    public void EngineWaitsMeanNothingToARunButTheEngineHonoursThem()
    {
        Coroutine stepped = Coroutine.StartCoroutine(EngineWait(), null)!;
        // Run does not interpret the engine's wait object and does not pause on it either, so
        // "waited" appears in the first Run despite the one-second wait.
        stepped.Run();
        Assert.Equal(["waited"], _trace);

        _trace.Clear();
        EngineCoroutine driven = EngineCoroutine.StartCoroutine(_host, EngineWait(), null);
        Assert.NotNull(driven.Coroutine);
        // Three frames of 0.25 make 0.75 seconds, still short of the one-second wait; the fourth
        // reaches it.
        Step(3, 0.25f);
        Assert.Empty(_trace);
        Step(1, 0.25f);
        Assert.Equal(["waited"], _trace);
        Assert.True(driven.IsFinished);
        Assert.True(driven.Coroutine!.IsFinished);
    }

    private IEnumerator Other()
    {
        _trace.Add("other 1");
        yield return null;
        _trace.Add("other 2");
    }

    private IEnumerator WaitsOn(Coroutine other)
    {
        yield return other;
        _trace.Add("after other");
    }

    [Fact]
    public void ABodyThatYieldsARoutineObjectStepsThatObjectsOwnStack()
    {
        var other = new Coroutine(Other(), null);
        var waiter = new Coroutine(WaitsOn(other), null);
        // Running the waiter steps the other routine, which is not run from anywhere else. In the
        // second Run the other one ends and the waiter carries on at once, so both entries come
        // from the same call.
        waiter.Run();
        Assert.Equal(["other 1"], _trace);
        waiter.Run();
        Assert.Equal(["other 1", "other 2", "after other"], _trace);
        Assert.True(other.IsFinished);
        Assert.True(waiter.IsFinished);

        _trace.Clear();
        var viaEngine = new EngineCoroutine(Other(), null);
        EngineCoroutine outer = EngineCoroutine.StartCoroutine(_host, WaitsOn(viaEngine), null);
        // Already traced before any Step, because starting the outer routine runs its first step,
        // and that steps the inner one.
        Assert.Equal(["other 1"], _trace);
        Step();
        Assert.Equal(["other 1", "other 2", "after other"], _trace);
        Assert.True(outer.IsFinished && viaEngine.IsFinished);
    }

    private IEnumerator ZeroWaits()
    {
        yield return Coroutine.WaitForNumberOfFrames(0);
        yield return Coroutine.WaitForSeconds(0);
        // NaN counts as no wait, like zero, so the three waits pass within a single Run.
        yield return Coroutine.WaitForSeconds(float.NaN);
        _trace.Add("done");
    }

    private IEnumerator Waits()
    {
        yield return Coroutine.WaitForNumberOfFrames(2);
        _trace.Add("frames");
        yield return Coroutine.WaitForSeconds(0.5f);
        _trace.Add("seconds");
    }

    [Fact]
    public void WaitsCountFramesAndScaledFrameTime()
    {
        var zero = new Coroutine(ZeroWaits(), null);
        zero.Run();
        Assert.True(zero.IsFinished);
        Assert.Equal(["done"], _trace);

        _trace.Clear();
        // The start counts as the frame wait's first step, so two Steps complete it. The seconds
        // wait begins in that second Step and needs two more frames of 0.25.
        EngineCoroutine.StartCoroutine(_host, Waits(), null);
        Step(1, 0.25f);
        Assert.Empty(_trace);
        Step(1, 0.25f);
        Assert.Equal(["frames"], _trace);
        Step(1, 0.25f);
        Assert.Equal(["frames"], _trace);
        Step(1, 0.25f); // 0.25 + 0.25 summed after the wait's first step
        Assert.Equal(["frames", "seconds"], _trace);
    }

    public class Owner : QxBehaviour
    {
        public Coroutine? Routine;

        protected override void Update()
        {
            // The pattern rejects a null routine as well as a finished one, so the owner can exist
            // before its routine is assigned.
            if (Routine is { IsFinished: false })
                Routine.Run();
        }
    }

    [Fact]
    public void AnOwnerSteppingOncePerFrameGetsTheSameWaits()
    {
        Owner owner = new SceneObject("owner").AddComponent<Owner>();
        owner.Routine = Coroutine.StartCoroutine(Waits(), null);
        // Nothing is stepped at the start here, so the first Update only enters the frame wait.
        // "frames" thus comes at the third Step and "seconds" at the fifth, each one later than
        // under the engine.
        Step(2, 0.25f);
        Assert.Empty(_trace);
        Step(1, 0.25f);
        Assert.Equal(["frames"], _trace);
        Step(1, 0.25f);
        Assert.Equal(["frames"], _trace);
        Step(1, 0.25f);
        Assert.Equal(["frames", "seconds"], _trace);
        Assert.True(owner.Routine!.IsFinished);
    }

    private IEnumerator WaitsForHandle(EngineCoroutine other)
    {
        // Yields the engine's handle rather than the EngineCoroutine, leaving the waiting to the
        // engine.
        yield return other.Coroutine;
        _trace.Add("other ended");
    }

    [Fact]
    public void AnEngineRoutineCanWaitForAnothersHandle()
    {
        // The three-frame wait is entered at the start and ends in the third Step; the waiting
        // routine resumes within that same Step.
        EngineCoroutine other = EngineCoroutine.StartCoroutine(_host, Coroutine.WaitForNumberOfFrames(3), null);
        EngineCoroutine.StartCoroutine(_host, WaitsForHandle(other), null);
        Step(2);
        Assert.Empty(_trace);
        Step(1);
        Assert.Equal(["other ended"], _trace);
    }

    [Fact]
    public void WithNoBodyAnEngineRoutineFinishesAtItsFirstStep()
    {
        EngineCoroutine c = EngineCoroutine.StartCoroutine(_host, null, null);
        // A null body still gives a routine object here, already finished, whereas
        // Coroutine.StartCoroutine returns null for one.
        Assert.True(c.IsFinished);
    }

    private static IEnumerator Throws()
    {
        // The yield puts the exception in the second step, so the start succeeds and the failure
        // comes from a later step.
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ABodyThatThrowsEndsItsRoutine()
    {
        Exception? handled = null;
        object? sender = null;
        // With a handler the exception goes to it and does not leave Run. Without one Run throws
        // it to the caller, and under the engine it is logged. In each of these cases the routine
        // ends.
        var caught = new Coroutine(Throws(), (s, e) => (sender, handled) = (s, e.Exception));
        caught.Run();
        caught.Run();
        Assert.Equal("boom", handled!.Message);
        Assert.Same(caught, sender);
        Assert.Same(handled, caught.LastException);
        Assert.True(caught.IsFinished);

        var passedOn = new Coroutine(Throws(), null);
        passedOn.Run();
        Assert.Throws<InvalidOperationException>(passedOn.Run);
        Assert.True(passedOn.IsFinished);
        Assert.NotNull(passedOn.LastException);

        using var log = new LogCapture();
        EngineCoroutine driven = EngineCoroutine.StartCoroutine(_host, Throws(), null);
        Step();
        Assert.True(driven.IsFinished);
        Assert.Contains(log.Messages, m => m.Type == LogType.Exception && m.Message.Contains("boom"));
    }

    private sealed class Pausable(IEnumerator body) : Coroutine(body, null)
    {
        public bool Paused
        {
            set => IsSuspended = value;
        }
    }

    private IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _trace.Add("f" + i);
            yield return null;
        }
    }

    [Fact]
    public void ASuspendedRoutineIsNotSteppedAndUnderTheEngineItEnds()
    {
        var stepped = new Pausable(Frames(3)) { Paused = true };
        stepped.Run();
        Assert.Empty(_trace);
        stepped.Paused = false;
        stepped.Run();
        Assert.Equal(["f0"], _trace);

        _trace.Clear();
        var driven = new Pausable(Frames(3));
        // Starting the routine traces "f0" at once, before it is suspended.
        Routine? handle = _host.StartRoutine(driven.EnumerableRun());
        driven.Paused = true;
        // A step taken while suspended ends the enumerator the engine is driving, so clearing the
        // flag afterwards brings nothing back and "f1" does not appear. A routine stepped by hand
        // only skips the Run and can go on later.
        Step();
        driven.Paused = false;
        Step(3);
        Assert.Equal(["f0"], _trace);
        Assert.True(handle!.IsFinished);
    }

    private static IEnumerator Never()
    {
        while (true)
            yield return null;
    }

    [Fact]
    public void RunUntilIsFinishedRunsFrameWaitsOutInOneCall()
    {
        // Gives the current frame a non-zero time. RunUntilIsFinished passes no frames, so the
        // half-second wait has to add up this same value on each pass.
        Step(1, 0.1f);
        var c = new Coroutine(Waits(), null);
        c.RunUntilIsFinished();
        Assert.True(c.IsFinished);
        Assert.Equal(["frames", "seconds"], _trace);
        // A body that does not end raises an exception instead of blocking the call forever.
        Assert.Throws<InvalidOperationException>(() => new Coroutine(Never(), null).RunUntilIsFinished());
    }

    /// <summary>
    /// A count of -1 repeats without end, while 0 and -2 run nothing. With -1 and no start delay
    /// there is one call at the start and one in each of 10 frames, making 11; a delay of 1 second
    /// uses four frames of 0.25, so calls fall in frames 4 to 10, making 7.
    /// </summary>
    [Theory]
    [InlineData(3, 0f, 3)]
    [InlineData(1, 0f, 1)]
    [InlineData(0, 0f, 0)]
    [InlineData(-2, 0f, 0)]
    [InlineData(-1, 0f, 11)]
    [InlineData(-1, 1f, 7)]
    public void TimerTasksRunTheirCountDelayApart(int timers, float delayStart, int calls)
    {
        int count = 0;
        Routine? handle = EngineCoroutine.ProcessTimerTaskWithDelay(_host, 0.25f, () => count++, timers, delayStart);
        Assert.NotNull(handle);
        if (timers == 1)
            Assert.True(handle!.IsFinished); // no wait after the last call
        Step(10, 0.25f);
        Assert.Equal(calls, count);
    }

    [Fact]
    public void TaskStartersRunAfterFramesSecondsOrUntilTheyHold()
    {
        EngineCoroutine.ProcessNextFrame(_host, () => _trace.Add("now"), 0);
        EngineCoroutine.ProcessNextFrame(_host, () => _trace.Add("third step"), 2);
        EngineCoroutine.ProcessDelay(_host, 0.5f, () => _trace.Add("half a second"));
        int asked = 0;
        // The condition is asked once at the start and then once per frame. It holds at the third
        // ask, in the second Step, and is not asked again after that.
        EngineCoroutine.ProcessUntil(_host, () => ++asked == 3);
        Assert.Equal(["now"], _trace);
        Assert.Equal(1, asked);

        Step(1, 0.25f);
        Assert.Equal(["now"], _trace);
        Step(1, 0.25f);
        // Waiting 2 frames means the start plus two Steps, and half a second is two frames of
        // 0.25, so both tasks run in this Step in the order they were started.
        Assert.Equal(["now", "third step", "half a second"], _trace);
        Assert.Equal(3, asked);
        Step(2, 0.25f);
        Assert.Equal(3, asked);
    }

    [Fact]
    public void ScaledWaitsHoldWhileTimeStands()
    {
        Time.TimeScale = 0;
        EngineCoroutine.ProcessDelay(_host, 0.25f, () => _trace.Add("late"));
        // At time scale 0 these ten frames add nothing to the wait, so it is still whole when time
        // resumes and a single frame of 0.25 then completes it.
        Step(10, 0.25f);
        Assert.Empty(_trace);
        Time.TimeScale = 1;
        Step(1, 0.25f);
        Assert.Equal(["late"], _trace);
    }

    [Fact]
    public void TaskStartersStartNothingWithoutATaskOrALiveComponent()
    {
        // Asked while the host is still alive, so the null result can only come from the missing
        // task.
        Assert.Null(EngineCoroutine.ProcessTimerTask(_host, 1, null, 3));
        EngineObject.DestroyImmediate(_host.SceneObject);
        using var log = new LogCapture();
        Assert.Null(EngineCoroutine.ProcessTimerTask(_host, 1, () => _trace.Add("x"), 3));
        Assert.Null(EngineCoroutine.ProcessTimerTaskWithDelay(null, 1, () => _trace.Add("x"), 3, 1));
        // The zero waits and the condition that holds at once would run their tasks immediately on
        // a live host, so an empty trace shows that nothing was started. The empty log shows that
        // the refusal is silent.
        EngineCoroutine.ProcessNextFrame(_host, () => _trace.Add("x"), 0);
        EngineCoroutine.ProcessDelay(_host, 0, () => _trace.Add("x"));
        EngineCoroutine.ProcessUntil(_host, () => { _trace.Add("x"); return true; });
        Assert.Empty(_trace);
        Assert.Empty(log.Messages);
    }
}
