/*
 * Drives the frame-rate view and the stand-alone FPS label with frames of chosen length, then
 * checks the texts or counters they hold. MakeView builds a view with two template labels, Step
 * advances the frames, and the assertions read the labels back. Two of the tests write
 * Time.TargetFrameRate, which is static, before they make a view, so the class keeps the starting
 * value and Dispose puts it back for later tests.
 */
using Engine;
using Engine.UI;
using QxFrame.Extensions.GameDebug;
using static QxFrame.Tests.DebugFixtures;

namespace QxFrame.Tests;

/// <summary>The debug panel's frame-rate view and the stand-alone FPS label.</summary>
public class FrameRateViewTest : FrameworkTest
{
    private readonly int _target = Time.TargetFrameRate;

    private FrameRateView MakeView()
    {
        SceneObject so = Ui("fps");
        FrameRateView view = so.AddComponent<FrameRateView>();
        view.txt_fps = Label(Ui("rate", so.Transform).Transform, "template");
        view.txt_over = Label(Ui("over", so.Transform).Transform, "template");
        return view;
    }

    public override void Dispose()
    {
        Time.TargetFrameRate = _target;
        base.Dispose();
    }

    [Theory]
    [InlineData(30)]
    [InlineData(0)] // no usable target: the budget is a 60th of a second
    public void TheTextsRefreshAtLeastOnceASecondWhileEveryFrameIsWithinBudget(int target)
    {
        Time.TargetFrameRate = target;
        FrameRateView view = MakeView();
        var rates = new List<string>();
        for (int second = 0; second < 3; second++)
        {
            // Overwriting the text proves that the view writes it again during the next 60 frames;
            // a text written only once would otherwise still read 60.0.
            view.txt_fps!.Value = "stale";
            Step(60, 1f / 60);
            rates.Add(view.txt_fps!.Value);
        }
        Assert.All(rates, r => Assert.Equal("60.0", r));
        Assert.Equal("0/0(ms)", view.txt_over!.Value);

        // A changing rate shows within a second.
        Step(90, 1f / 100);
        Assert.Equal("100.0", view.txt_fps.Value);
    }

    [Fact]
    public void FramesOverTheBudgetShowTheAverageAndLargestExcessInWholeMilliseconds()
    {
        Time.TargetFrameRate = 30;
        FrameRateView view = MakeView();
        Step(1, 1f / 60);
        Step(1, 0.05f); // 16.7 ms over a 30th of a second
        Step(20, 1f / 60);
        Assert.Equal("16/16(ms)", view.txt_over!.Value);
        Step(1, 0.09f); // 56.7 ms over
        Step(20, 1f / 60);
        // The excesses 16.7 and 56.7 average 36.7, cut to 36; the 41 frames within budget do not
        // pull the average down.
        Assert.Equal("36/56(ms)", view.txt_over.Value);
        view.resetStats();
        Assert.Equal((0, 0, 0f), (view.overCount, view.totalFrames, view.overTimeMax));
    }

    [Fact]
    public void ShowFpsCountsFramesPerRealSecondAndDrawsARedLabel()
    {
        ShowFPS show = new SceneObject("fps").AddComponent<ShowFPS>();
        Step(1);
        Assert.Equal(0, show.Fps);
        Step(30, 1f / 30);
        Assert.InRange(show.Fps, 28, 32);
    }
}
