/*
 * Checks the component timers and the named stopwatches against frame times chosen by the test.
 * Step(n, dt) advances n frames of dt seconds, and since the frame count starts at zero in each
 * test, the expected firings can be worked out by hand. OnFire records sender and frame in _fired
 * for the assertions. A timer lives as a component on its target and is destroyed during an update
 * after it has stopped, which is why several tests look at it only after another step.
 */
using Engine;
using Tests.Shared;

namespace QxFrame.Tests;

public class TimerTest : FrameworkTest
{
    private readonly SceneObject _target = new("target");
    private readonly List<(object? Sender, int Frame)> _fired = new();

    private void OnFire(object? sender, QxEventArgs e)
    {
        Assert.NotNull(e);
        _fired.Add((sender, Time.FrameCount));
    }

    [Fact]
    public void AOneShotScaledTimerFiresWhenTheFrameTimesReachItsPeriodAndRemovesItself()
    {
        // The last two arguments say whether the timer repeats and whether it runs on real time.
        // Four frames of 0.25 add up to exactly 1, and reaching the period is enough to fire.
        QxFrame.Timer timer = QxFrame.Timer.StartTimer(_target, OnFire, 1f, false, false)!;
        Assert.True(timer.IsTimerRunning());
        Step(3, 0.25f);
        Assert.Empty(_fired);
        Step(1, 0.25f);
        Assert.Equal([((object?)timer, 4)], _fired);
        Assert.False(timer.IsTimerRunning());
        Assert.True(timer.IsDestroyed); // in the same frame
        Assert.Null(_target.GetComponent<QxFrame.Timer>());
        Step(10, 0.25f);
        Assert.Single(_fired);
    }

    [Fact]
    public void ARealTimeTimerRunsOnAtTimeScaleZeroAndAScaledOneHolds()
    {
        // Scale zero freezes scaled time only, so the two timers, alike except for their clock,
        // drift apart.
        Time.TimeScale = 0;
        QxFrame.Timer.StartTimer(_target, OnFire, 0.5f, true, true);
        var scaled = new List<int>();
        QxFrame.Timer.StartTimer(_target, (_, _) => scaled.Add(Time.FrameCount), 0.5f, true, false);
        Assert.Equal(2, _target.GetComponents<QxFrame.Timer>().Length); // a target can carry several
        Step(9, 0.25f);
        // Strictly more than the period since the last firing: every third frame of a quarter second.
        Assert.Equal([3, 6, 9], _fired.Select(f => f.Frame));
        Assert.Empty(scaled);

        Time.TimeScale = 1;
        Step(4, 0.25f);
        // The scaled timer gathered nothing while frozen. It counts 0.25 in frame 10 and reaches
        // 0.5 in frame 11, then again in frame 13. Unlike the real-time timer it fires on reaching
        // the period, not on passing it.
        Assert.Equal([11, 13], scaled);
    }

    [Fact]
    public void APeriodShorterThanAFrameFiresOncePerFrameWithoutMakingUp()
    {
        // Ten periods fit into each 0.1 second frame, yet one firing per frame is expected, and
        // the missed ones are not made up.
        QxFrame.Timer timer = QxFrame.Timer.StartTimer(_target, OnFire, 0.01f, true, false)!;
        Step(5, 0.1f);
        Assert.Equal([1, 2, 3, 4, 5], _fired.Select(f => f.Frame));
        timer.StopTimer();
        Step(1);
        Assert.True(timer.IsDestroyed);
        Assert.Equal(5, _fired.Count);
    }

    [Fact]
    public void AStoppedTimerStartedAgainBeforeItsNextUpdateIsKept()
    {
        QxFrame.Timer timer = QxFrame.Timer.StartTimer(_target, OnFire, 1f, true, false)!;
        Step(2, 0.25f);
        // Stopping takes effect at the next update, so a start before that cancels the removal.
        // The time gathered so far is kept: two frames before and two after make one second, in
        // frame 4.
        timer.StopTimer();
        timer.StartTimer();
        Step(2, 0.25f);
        Assert.Equal([4], _fired.Select(f => f.Frame));
        Assert.False(timer.IsDestroyed);

        Step(2, 0.25f);
        // Without the reset the timer would fire in frame 8. With it, three more frames give 0.75
        // and only the fourth brings the second firing.
        timer.ResetTimer(); // the period starts over
        Step(3, 0.25f);
        Assert.Single(_fired);
        Step(1, 0.25f);
        Assert.Equal(2, _fired.Count);
    }

    [Fact]
    public void HandlersAreAddedAndRemovedAndThePeriodReadsAsText()
    {
        QxFrame.Timer timer = QxFrame.Timer.StartTimer(_target, null, 5f, true, false)!;
        Assert.Equal(5f, timer.GetCurrentTime());
        // The text has at least two digits before the point and two after it. Longer values are
        // not cut, as 120.50 shows.
        Assert.Equal("05.00", timer.GetCurrentTimeString());
        Assert.Equal("00.25", QxFrame.Timer.StartTimer(_target, null, 0.25f, true, false)!.GetCurrentTimeString());
        Assert.Equal("120.50", QxFrame.Timer.StartTimer(_target, null, 120.5f, true, false)!.GetCurrentTimeString());

        // Added twice and removed once, the handler stays subscribed once. Twenty frames of 0.25
        // make one period of 5, hence a single firing.
        timer.EventRaise += OnFire;
        timer.EventRaise += OnFire;
        timer.EventRaise -= OnFire;
        Step(20, 0.25f);
        Assert.Single(_fired);
    }

    [Fact]
    public void ATimerWithoutATargetIsAnError()
    {
        // A missing target is logged and answered with null; nothing is thrown.
        Assert.Null(QxFrame.Timer.StartTimer(null, OnFire, 1f, false, false));
        Assert.EndsWith("#: timer target cannot be null!!!!!!!!!!!!!!!!!", Assert.Single(LogLines()));
    }

    [Fact]
    public void NamedStopwatchesWriteTheirTimes()
    {
        // Moves the clock off zero first, so that a stopwatch which reported absolute time would
        // be noticed.
        Step(1, 0.5f);
        TimeSample.Start("load");
        TimeSample.SimpleStart();
        Step(2, 0.25f);
        TimeSample.Stop("load");
        Assert.Equal(0.5f, TimeSample.SimpleStop());
        Step(1, 0.25f);
        Assert.Equal(0.75f, TimeSample.SimpleStop()); // measured from the same start
        TimeSample.Stop("load"); // the entry stays
        TimeSample.Stop("never started");
        TimeSample.Start("load"); // restarts
        TimeSample.Stop("load");

        string[] lines = LogLines();
        // SimpleStop returns its value and writes nothing, so the four lines belong to the named
        // stops alone. The last one reads 0 because no frame passed after the restart.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("#: <color=yellow>[load] consumed time: 0.5 </color>", lines[0]);
        Assert.EndsWith("#: <color=yellow>[load] consumed time: 0.75 </color>", lines[1]);
        Assert.EndsWith("#: <color=red>miss stop match: never started</color>", lines[2]);
        Assert.EndsWith("#: <color=yellow>[load] consumed time: 0 </color>", lines[3]);
    }
}
