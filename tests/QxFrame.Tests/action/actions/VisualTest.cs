/*
 * Checks actions that change how a node looks: fades, tints and blinks, along with progress
 * actions, which here just take time. Fades and tints are started and updated by hand at a chosen
 * t, so their arithmetic can be tested without a clock, including t outside 0 to 1. Blinks and
 * progress sequences go through Manager.Update because their timing and their end matter.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class VisualTest : ActionTest
{
    /// <summary>
    /// Leaving color null keeps the node's own default colour instead of setting one.
    /// </summary>
    private static CCNodeRGBA Rgba(byte opacity = 255, CCColor3B? color = null)
    {
        var node = new CCNodeRGBA { Opacity = opacity };
        if (color is { } c)
            node.Color = c;
        return node;
    }

    /// <summary>
    /// FadeTo blends from the opacity at the start: 200 + (100 - 200) * 0.25 = 175. FadeIn ignores
    /// the starting opacity and counts up from 0, and 255 * 0.5 = 127.5 is cut to 127.
    /// </summary>
    [Theory]
    [InlineData("FadeIn", 255, 0f, 0)]
    [InlineData("FadeIn", 255, 0.5f, 127)]
    [InlineData("FadeIn", 255, 1f, 255)]
    [InlineData("FadeOut", 255, 0.5f, 127)]
    [InlineData("FadeOut", 255, 1f, 0)]
    [InlineData("FadeTo(100)", 200, 0.25f, 175)]
    [InlineData("FadeTo(100)", 200, 0.5f, 150)]
    [InlineData("FadeIn", 0, 1.1f, 255)] // an overshooting ease saturates instead of wrapping to 24
    [InlineData("FadeIn", 0, -0.2f, 0)]
    public void FadesSetTheOpacity(string action, byte start, float t, byte expected)
    {
        CCNodeRGBA node = Rgba(start);
        CCActionInterval fade = action switch
        {
            "FadeIn" => new CCFadeIn(1f),
            "FadeOut" => new CCFadeOut(1f),
            _ => new CCFadeTo(1f, 100),
        };
        fade.StartWithTarget(node);
        fade.Update(t);
        Assert.Equal(expected, node.Opacity);
    }

    /// <summary>
    /// TintTo goes halfway from (200, 10, 0) to (0, 200, 220), which is (100, 105, 110). TintBy
    /// adds a share of its delta, so 20 - 25 = -5 ends at 0 in the last row.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 100, 105, 110)]
    [InlineData(true, 1f, 0, 200, 220)]
    [InlineData(false, 1f, 255, 10, 0)] // 300 and -30 saturate
    [InlineData(false, 0.5f, 250, 10, 0)]
    public void TintsSetTheColour(bool to, float t, byte r, byte g, byte b)
    {
        CCNodeRGBA node = Rgba(color: to ? new CCColor3B(200, 10, 0) : new CCColor3B(200, 10, 20));
        CCActionInterval tint = to ? new CCTintTo(1f, 0, 200, 220) : new CCTintBy(1f, 100, 0, -50);
        tint.StartWithTarget(node);
        tint.Update(t);
        Assert.Equal(new CCColor3B(r, g, b), node.Color);
    }

    [Fact]
    public void FadesAndTintsLeaveANodeWithoutColourAlone()
    {
        CCNode node = Bound(new CCNode());
        Drive(new CCFadeOut(1f), node, 0f, 1f);
        Drive(new CCTintTo(1f, 1, 2, 3), node, 0f, 1f);
        // A plain CCNode takes no colour, so the actions run through and no canvas group may have
        // been added by them.
        Assert.Null(node.sceneObject!.GetComponent<Engine.UI.CanvasGroup>());
    }

    [Fact]
    public void ReversesAndCopiesOfVisualActions()
    {
        Assert.IsType<CCFadeOut>(new CCFadeIn(2f).Reverse());
        Assert.Equal(2f, new CCFadeOut(2f).Reverse()!.Duration);
        // Fades and tints to a fixed end value refuse to reverse, and so does CCProgressTo, while
        // CCProgressFromTo holds both ends and swaps them.
        Assert.Throws<NotImplementedException>(() => new CCFadeTo(1f, 3).Reverse());
        Assert.Throws<NotImplementedException>(() => new CCTintTo(1f, 1, 2, 3).Reverse());
        Assert.Throws<NotImplementedException>(() => new CCProgressTo(1f, 50).Reverse());

        CCNodeRGBA node = Rgba(color: new CCColor3B(100, 100, 100));
        // The reverse negates each delta: 100 - 10, 100 + 20 and 100 - 30.
        Drive(new CCTintBy(1f, 10, -20, 30).Reverse()!, node, 0f, 1f);
        Assert.Equal(new CCColor3B(90, 120, 70), node.Color);

        var progress = (CCProgressFromTo)new CCProgressFromTo(2f, 10, 90).Reverse()!;
        Assert.Equal((2f, 90f, 10f), (progress.Duration, progress.From, progress.To));
        Assert.Equal(50f, ((CCProgressTo)new CCProgressTo(1f, 50).Copy()!).To);
        // Copying into an action of another type gives null rather than an exception.
        Assert.Null(new CCTintTo(1f, 1, 1, 1).Copy(new CCFadeIn(1f)));
    }

    [Fact]
    public void ABlinkHidesAndShowsEachSliceAndRestoresTheVisibilityWhenItStops()
    {
        CCNode node = Bound(new CCNode());
        // Running the copy also proves that the duration and the number of blinks are carried
        // over.
        var blink = (CCBlink)new CCBlink(1f, 2).Copy()!;
        node.RunAction(blink);
        var seen = new List<bool>();
        for (int i = 0; i < 9; i++)
        {
            // Steps of 0.125 are exact in binary, so t falls right on the slice edges. The first
            // step gives t = 0, and the ninth reaches 1, where stopping restores visibility.
            Manager.Update(0.125f);
            seen.Add(node.Visible);
        }

        // t = 0, 0.125 … 1: hidden in [0, 0.25], shown in (0.25, 0.5), and again.
        Assert.Equal(new[] { false, false, false, true, false, false, false, true, true }, seen);
        Assert.True(node.sceneObject!.ActiveSelf);
        Assert.Equal(0, node.NumberOfRunningActions());
    }

    [Fact]
    public void ABlinkOfZeroTimesLeavesTheVisibilityAlone()
    {
        CCNode node = Bound(new CCNode());
        var blink = new CCBlink(1f, 0);
        Drive(blink, node, 0f, 0.5f);
        Assert.True(node.Visible);
        Assert.IsType<CCBlink>(blink.Reverse());
    }

    [Fact]
    public void ProgressActionsAreTimedWaits()
    {
        var node = new CCNode();
        node.RunAction(new CCSequence(new CCProgressTo(0.5f, 100), new CCProgressFromTo(0.5f, 0, 100)));
        // The first update adds no time, so five of 0.25 cover exactly the two halves of one
        // second.
        for (int i = 0; i < 5; i++)
            Manager.Update(0.25f);
        Assert.Equal(0, node.NumberOfRunningActions());
    }
}
