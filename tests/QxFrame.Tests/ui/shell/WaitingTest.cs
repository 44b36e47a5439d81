/*
 * Tests the shared Waiting indicator, which counts overlapping waits through static calls.
 * NotifyShow opens a wait with a delay and a duration, and NotifyDispose ends one; a wait that
 * nobody ends runs into its time-out. The constructor brings up the stage and then the system's
 * pop-up root, because the indicator is a system dialog.
 */
using Engine;

namespace QxFrame.Tests;

public class WaitingTest : ShellTest
{
    public WaitingTest()
    {
        StartStage();
        StartSystemPops();
    }

    public override void Dispose()
    {
        // The waits and the callback are static, so they are cleared here before the base tears
        // down, or they would reach into the next test.
        Waiting.ForceDispose();
        Waiting.overtimeCallback = null;
        base.Dispose();
    }

    private int TimeoutLines() =>
        LogLines().Count(l => l.Contains("Waiting :: overtimeCallback showCount= ", StringComparison.Ordinal));

    [Theory]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    public void EveryAnnouncedWaitEndsByItsDisposeOrItsTimeOut(int shows, int disposes)
    {
        const float duration = 2;
        int overtimes = 0;
        Waiting.overtimeCallback = () => overtimes++;
        for (int i = 0; i < shows; i++)
        {
            Waiting.NotifyShow(0.5f, duration);
            Step(6); // the waits overlap
        }
        // Kept in a local, so that the same indicator can still be examined after the waits have
        // ended.
        Waiting indicator = Waiting.Current!;
        for (int i = 0; i < disposes; i++)
            Waiting.NotifyDispose();
        // Gives (2 + 1) × 30 = 90 frames, reckoned at 30 a second: one second more than the
        // duration of a wait.
        Step((int)((duration + 1) * 30));
        Assert.False(Waiting.HasWaiting());
        Assert.True(indicator.IsDisposed);
        Assert.True(indicator.layoutObject is null || indicator.layoutObject.IsDestroyed);
        // Each wait that isn't disposed times out once: 3 shows and 1 dispose give 2. Surplus
        // disposes count for nothing, so 2 shows and 3 disposes give 0.
        int expected = Math.Max(0, shows - disposes);
        Assert.Equal(expected, overtimes);
        Assert.Equal(expected, TimeoutLines());
    }

    [Fact]
    public void TheIndicatorShowsOnlyAfterItsDelay()
    {
        Waiting.NotifyShow(0.5f, 12);
        Waiting indicator = Waiting.Current!;
        Assert.True(indicator.IsSystemDialog);
        AwaitLoaded(indicator);
        float Alpha() => indicator.contentObject!.GetComponent<Engine.UI.CanvasGroup>()?.Alpha ?? 1;
        Assert.Equal(0, Alpha());
        // At 30 frames a second 18 frames are 0.6 s, just past the delay of 0.5 s.
        Step(18);
        Assert.Equal(1, Alpha());
        // A second wait joins the open one, so one dispose leaves the indicator up and only the
        // next one closes it.
        Waiting.NotifyShow(0.5f, 12);
        Waiting.NotifyDispose();
        Assert.True(Waiting.HasWaiting());
        Waiting.NotifyDispose();
        Assert.False(Waiting.HasWaiting());
        Assert.True(indicator.IsDisposed);
        Waiting.NotifyDispose(); // with no open wait nothing changes
        Assert.False(Waiting.HasWaiting());
    }

    [Fact]
    public void AShortWaitShowsNothing()
    {
        Waiting.NotifyShow(0.5f, 12);
        Waiting indicator = Waiting.Current!;
        AwaitLoaded(indicator);
        // The wait ends while the indicator is still held back by its delay. The frames after that
        // show that no time-out is logged.
        Waiting.NotifyDispose();
        Assert.True(indicator.IsDisposed);
        Step(30);
        Assert.Equal(0, TimeoutLines());
    }
}
