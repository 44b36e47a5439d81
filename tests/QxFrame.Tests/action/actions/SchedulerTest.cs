/*
 * Checks CCScheduler, which calls per-frame updates by priority and timers by interval, delay and
 * repeat count. Each test registers targets or selectors on its own scheduler, advances it with
 * update and compares the recorded calls. A timer's first step just starts its clock, so even a
 * timer with interval 0 fires from the second update on; many step counts here rest on that. The
 * later tests change the schedule from inside a running callback, pause and resume targets, and
 * let callbacks throw.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class SchedulerTest : ActionTest
{
    private sealed class Target(List<string> log, string name) : ICCSelectorProtocol
    {
        public Action? OnUpdate;
        public float LastDt;

        public void Update(float dt)
        {
            LastDt = dt;
            log.Add(name);
            OnUpdate?.Invoke();
        }

        public override string ToString() => name;
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the scheduler and the log
    /// start empty each time.
    /// </summary>
    private readonly CCScheduler _s = new();
    private readonly List<string> _log = new();

    private Target T(string name) => new(_log, name);

    [Fact]
    public void PerFrameUpdatesRunByPriorityThenInRegistrationOrder()
    {
        int[] priorities = [-5, 0, 3, -5, 7, 0];
        // Labels are index:priority. Both -5 entries come first, then both zeros, and within equal
        // priorities the lower index leads.
        for (int i = 0; i < priorities.Length; i++)
            _s.ScheduleUpdateForTarget(T(i + ":" + priorities[i]), priorities[i], false);

        _s.update(0.1f);

        Assert.Equal(new[] { "0:-5", "3:-5", "1:0", "5:0", "2:3", "4:7" }, _log);
    }

    [Theory]
    [InlineData(1f, 0.1f)]
    [InlineData(0.5f, 0.05f)]
    [InlineData(0f, 0f)]
    public void TheTimeScaleScalesUpdatesAndTimers(float scale, float expected)
    {
        Target t = T("t");
        _s.ScheduleUpdateForTarget(t, 0, false);
        // Starting at -1 tells a timer that fired with 0 elapsed, as expected at scale 0, from one
        // that did not fire.
        float fired = -1;
        _s.ScheduleSelector(e => fired = e, T("timer"), 0f, CCScheduler.kCCRepeatForever, 0f, false);
        _s.TimeScale = scale;

        // The first update starts the timer's clock and the second makes it fire, so both are
        // needed.
        _s.update(0.1f);
        _s.update(0.1f);

        Assert.Equal(expected, t.LastDt);
        Assert.Equal(expected, fired);
    }

    [Fact]
    public void AnEndlessTimerStartsItsClockOnItsFirstStepAndCatchesUpAfterAnOvershoot()
    {
        var fired = new List<(int Step, float Elapsed)>();
        int step = 0;
        _s.ScheduleSelector(e => fired.Add((step, e)), T("t"), 1f, CCScheduler.kCCRepeatForever, 0f, false);

        // The counter is declared outside the loop so that the selector can record the step in
        // which it fires. Step 1 starts the clock; steps 2 to 4 gather 1.2 seconds and fire. The
        // extra 0.2 counts towards the next interval, so 0.8 more is enough at step 6, and the
        // third firing takes the full three steps to 9.
        for (step = 1; step <= 9; step++)
            _s.update(0.4f);

        Assert.Equal(new[] { 4, 6, 9 }, fired.Select(f => f.Step));
        Assert.Equal(1.2f, fired[0].Elapsed, 5);
        Assert.Equal(0.8f, fired[1].Elapsed, 5); // the 0.2 s overshoot shortened the second interval
    }

    /// <summary>
    /// Steps are 0.5 seconds and step 1 starts the clock. A delay of 2 takes four more steps and
    /// fires at step 5; a delay of 1 fires at step 3 and the 0.5 interval follows at step 4.
    /// </summary>
    [Theory]
    [InlineData(0u, 2f, 0f, new[] { 5 })] // once, 2 s after the first step
    [InlineData(2u, 0f, 0.5f, new[] { 2, 3, 4 })] // repeat r fires r + 1 times
    [InlineData(1u, 1f, 0.5f, new[] { 3, 4 })] // the delay first, then every interval
    public void TimersFireRepeatPlusOneTimesAfterTheirDelayAndThenUnscheduleThemselves(uint repeat, float delay, float interval, int[] steps)
    {
        var fired = new List<int>();
        int step = 0;
        Target t = T("t");
        Action<float> selector = _ => fired.Add(step);
        _s.ScheduleSelector(selector, t, interval, repeat, delay, false);

        // Twelve steps run well past the last expected firing, so an extra one would show up.
        for (step = 1; step <= 12; step++)
            _s.update(0.5f);

        Assert.Equal(steps, fired);
        // Getting the delegate back means a new timer was made; null would mean that the old one
        // was still registered.
        Assert.Same(selector, _s.ScheduleSelector(selector, t, 1f, 0, 0f, false)); // it was gone
    }

    [Fact]
    public void SchedulingTheSameSelectorAgainOnlyChangesItsInterval()
    {
        Target t = T("t");
        int fired = 0;
        Action<float> selector = _ => fired++;
        Assert.Same(selector, _s.ScheduleSelector(selector, t, 10f, CCScheduler.kCCRepeatForever, 0f, false));
        // Null reports that no timer was added; the interval of 10 seconds is replaced by 0.
        Assert.Null(_s.ScheduleSelector(selector, t, 0f, CCScheduler.kCCRepeatForever, 0f, false));

        _s.update(0.1f);
        _s.update(0.1f);

        // The old interval could not have fired within 0.2 seconds, and a second timer would have
        // made the count 2.
        Assert.Equal(1, fired); // one timer, at the new interval
    }

    [Fact]
    public void ATimerThatUnschedulesItselfDoesNotDisturbTheNextTimerOfItsTarget()
    {
        Target t = T("t");
        var calls = new List<string>();
        // Declared before it is assigned, so that the lambda can refer to itself when it
        // unschedules.
        Action<float>? first = null;
        first = _ =>
        {
            calls.Add("first");
            _s.UnscheduleSelector(first, t);
        };
        _s.ScheduleSelector(first, t, 0f, CCScheduler.kCCRepeatForever, 0f, false);
        _s.ScheduleSelector(_ => calls.Add("second"), t, 0f, CCScheduler.kCCRepeatForever, 0f, false);

        _s.update(0.1f);
        _s.update(0.1f);
        _s.update(0.1f);

        // The first update starts both clocks. In the second, the first timer removes itself
        // during the walk over the target's timers, and the one after it must still get its turn
        // in that same step.
        Assert.Equal(new[] { "first", "second", "second" }, calls);
    }

    [Fact]
    public void UnschedulingEverythingOfATargetFromItsOwnTimerEndsItsWalk()
    {
        Target t = T("t");
        var calls = new List<string>();
        _s.ScheduleSelector(_ =>
        {
            calls.Add("a");
            _s.UnscheduleAllForTarget(t);
        }, t, 0f, CCScheduler.kCCRepeatForever, 0f, false);
        _s.ScheduleSelector(_ => calls.Add("b"), t, 0f, CCScheduler.kCCRepeatForever, 0f, false);

        for (int i = 0; i < 4; i++)
            _s.update(0.1f);

        // The second timer was due in the same step, after the first, and must not run once its
        // target has been cleared.
        Assert.Equal(new[] { "a" }, calls);
        // Asking about a target that is no longer known gives false, not an exception.
        Assert.False(_s.IsTargetPaused(t));
    }

    [Fact]
    public void AnUpdateThatUnschedulesItselfIsNotCalledAgainUnlessScheduledAgainInTheSameStep()
    {
        Target quitter = T("quitter"), returner = T("returner"), other = T("other");
        quitter.OnUpdate = () => _s.UnscheduleUpdateForTarget(quitter);
        // Leaving and rejoining within one step must keep the target scheduled without a second
        // call in that step.
        returner.OnUpdate = () =>
        {
            _s.UnscheduleUpdateForTarget(returner);
            _s.ScheduleUpdateForTarget(returner, 5, false);
        };
        _s.ScheduleUpdateForTarget(quitter, 0, false);
        _s.ScheduleUpdateForTarget(returner, 0, false);
        _s.ScheduleUpdateForTarget(other, 0, false);

        _s.update(0.1f);
        _s.update(0.1f);

        // In the second step returner still runs before other, so scheduling it again with
        // priority 5 did not move it from its old place.
        Assert.Equal(new[] { "quitter", "returner", "other", "returner", "other" }, _log);
    }

    [Fact]
    public void PausedTargetsKeepTheirTimersAndUpdatesUntilResumed()
    {
        Target negative = T("negative"), zero = T("zero"), positive = T("positive"), timed = T("timed");
        _s.ScheduleUpdateForTarget(negative, -1, false);
        _s.ScheduleUpdateForTarget(zero, 0, false);
        _s.ScheduleUpdateForTarget(positive, 1, false);
        _s.ScheduleSelector(_ => _log.Add("timer"), timed, 0f, CCScheduler.kCCRepeatForever, 0f, false);
        _s.update(0.1f); // starts the timer's clock
        _log.Clear();

        List<ICCSelectorProtocol> paused = _s.PauseAllTargetsWithMinPriority(0);
        _s.update(0.1f);

        // A target that has a timer is paused whatever the priority limit, and it comes first in
        // the list; the updates from priority 0 on follow in order.
        Assert.Equal(new ICCSelectorProtocol[] { timed, zero, positive }, paused);
        Assert.Equal(new[] { "negative" }, _log);
        Assert.True(_s.IsTargetPaused(zero));
        _s.ResumeTargets(paused);
        _log.Clear();
        _s.update(0.1f);
        // Per-frame updates run before timers. The timer fires in the first step after resuming
        // because its clock was started before the pause.
        Assert.Equal(new[] { "negative", "zero", "positive", "timer" }, _log);
    }

    /// <summary>
    /// A timer that throws is dropped: the remaining updates neither call it nor log it again.
    /// </summary>
    [Fact]
    public void ASelectorThatThrowsIsLoggedOnceAndNotCalledAgain()
    {
        int calls = 0;
        _s.ScheduleSelector(_ =>
        {
            calls++;
            throw new InvalidOperationException("selector failed");
        }, T("t"), 0f, CCScheduler.kCCRepeatForever, 0f, false);

        for (int i = 0; i < 5; i++)
            _s.update(0.1f);

        Assert.Equal(1, calls);
        Assert.Single(LogLines(), l => l.Contains("ExecuteSelector error:selector failed stack:"));
    }

    /// <summary>
    /// Unlike a timer, an update that throws stays scheduled, so bad is called again in the second
    /// step. Without a handler the exception goes to the log; once one is attached, it receives the
    /// exception.
    /// </summary>
    [Fact]
    public void AnUpdateThatThrowsGoesToTheHandlerOrTheLogAndTheStepGoesOn()
    {
        Target bad = T("bad"), good = T("good");
        bad.OnUpdate = () => throw new InvalidOperationException("update failed");
        _s.ScheduleUpdateForTarget(bad, 0, false);
        _s.ScheduleUpdateForTarget(good, 1, false);
        int timer = 0;
        _s.ScheduleSelector(_ => timer++, T("timer"), 0f, CCScheduler.kCCRepeatForever, 0f, false);

        _s.update(0.1f);
        Assert.Single(LogLines(), l => l.Contains("Scheduler Exception condition=update failed"));

        var handled = new List<Exception>();
        _s.OnUnhandledException += handled.Add;
        _s.update(0.1f);

        Assert.Single(handled);
        Assert.Equal(new[] { "bad", "good", "bad", "good" }, _log);
        // The timer's clock started in the first step and it fired in the second, so timers are
        // still served in a step whose update threw.
        Assert.Equal(1, timer);
    }

    [Fact]
    public void UnscheduleAllWithMinPriorityDropsEveryTimerAndTheUpdatesFromThatPriorityOn()
    {
        Target negative = T("negative"), zero = T("zero"), positive = T("positive"), timed = T("timed");
        _s.ScheduleUpdateForTarget(negative, -1, false);
        _s.ScheduleUpdateForTarget(zero, 0, false);
        _s.ScheduleUpdateForTarget(positive, 1, false);
        // Priority -3 is below the limit of 0, so this update would survive by priority alone; it
        // goes because the target also holds a timer.
        _s.ScheduleUpdateForTarget(timed, -3, false);
        _s.ScheduleSelector(_ => _log.Add("timer"), timed, 0f, CCScheduler.kCCRepeatForever, 0f, false);

        _s.UnscheduleAllWithMinPriority(0);
        _s.update(0.1f);
        _s.update(0.1f);

        Assert.Equal(new[] { "negative", "negative" }, _log); // the timer's target lost its update too
    }
}
