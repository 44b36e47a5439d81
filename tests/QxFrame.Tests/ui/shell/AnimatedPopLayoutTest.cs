/*
 * Tests how a pop-up with a closing animation leaves its manager's list when it is disposed.
 * Animated shows a layout, waits until it has loaded and gives it a delay of 0.34 s; the tests
 * then dispose it under different conditions and check the list, IsDisposed and the number of
 * dispose callbacks.
 */
namespace QxFrame.Tests;

public class AnimatedPopLayoutTest : ShellTest
{
    public AnimatedPopLayoutTest() => StartStage();

    private AnimatedPopLayout Animated(out Func<int> disposed)
    {
        var layout = new AnimatedPopLayout(QxFrame.UIBundles.Common, DemoPopup, "", false, false) { isBlurBackGround = false };
        // A lambda cannot capture an out parameter, so the count lives in a local and the caller
        // reads its current value through the returned function.
        int count = 0;
        layout.DisposeCallback = () => count++;
        disposed = () => count;
        layout.show(Pops);
        AwaitLoaded(layout);
        layout.DisposeDelay = 0.34f;
        return layout;
    }

    [Theory]
    [InlineData("content active")]
    [InlineData("content inactive")]
    [InlineData("stage changed during the delay")]
    [InlineData("disposed again during the delay")]
    public void AnAnimatedPopUpWithADelayLeavesTheListInEveryCase(string situation)
    {
        AnimatedPopLayout layout = Animated(out Func<int> disposed);
        // Kept in a local so that the final check asks the manager that held the pop-up, even
        // after the stage has changed.
        PopManager pops = Pops;
        if (situation == "content inactive")
            Popup(); // covers it: its content is hidden
        Step();
        layout.Dispose();
        switch (situation)
        {
            case "content inactive":
                // Hidden content skips the delay: the layout is disposed within the call.
                Assert.True(layout.IsDisposed);
                break;
            case "stage changed during the delay":
                Assert.True(pops.HasPopPanel(layout));
                SystemManager.showStage<BaseStage>("Next", false, null);
                WaitForSwitches();
                break;
            case "disposed again during the delay":
                // Further calls during the delay must not run the callback again, which the count
                // of 1 at the end confirms.
                layout.Dispose();
                layout.DisposeOutTouch();
                break;
            default:
                // Five frames stay short of the 0.34 s delay, so the pop-up must still be listed.
                Step(5);
                Assert.True(pops.HasPopPanel(layout), "the pop-up went before its close animation ended");
                break;
        }
        Step(12);
        Assert.True(layout.IsDisposed);
        Assert.False(pops.HasPopPanel(layout));
        Assert.Equal(1, disposed());
    }

    [Fact]
    public void WithoutADelayItGoesAtOnce()
    {
        AnimatedPopLayout layout = Animated(out Func<int> disposed);
        // Replaces the delay set by Animated. The animation delegate still runs, but the layout
        // leaves the list within Dispose, so no frame is stepped before the checks.
        layout.DisposeDelay = 0;
        bool animated = false;
        layout.SetDisposeAnimateDelegate(() => animated = true);
        layout.Dispose();
        Assert.True(animated && layout.IsDisposed);
        Assert.Equal(0, Pops.getPopCount());
        Assert.Equal(1, disposed());
    }
}
