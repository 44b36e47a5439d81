/*
 * Pins down the rules single actions keep when used directly: what share of its duration an
 * interval is fed at each step and when it is done, what a copy takes over or resets, and what
 * asking for a reverse yields. Each test builds its own nodes and actions, so none depends on
 * another.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class ActionBaseTest : ActionTest
{
    /// <summary>
    /// The first step feeds 0 whatever its dt, so time counts from the second: 0.25 needs five
    /// steps to reach 1, not four.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(1f, 0.6f, new[] { 0f, 0.6f, 1f })] // a step past the end gives 1, never more
    [InlineData(0f, 0.1f, new[] { 0f, 1f })] // duration 0: 0 on the first step, 1 and done on the second
    public void AnIntervalIsFedItsElapsedShareAndIsDoneInTheStepThatReachesOne(float duration, float dt, float[] updates)
    {
        var probe = new Probe(duration);
        var node = new CCNode();
        probe.StartWithTarget(node);
        var done = new List<bool>();
        for (int i = 0; i < updates.Length; i++)
        {
            probe.Step(dt);
            done.Add(probe.IsDone);
        }

        Assert.Equal(updates, probe.Updates);
        // Expects false for every step but the last, so being done early fails as well as being
        // done late.
        Assert.Equal(Enumerable.Range(0, updates.Length).Select(i => i == updates.Length - 1), done);
    }

    [Fact]
    public void ADurationOfZeroBecomesTheSmallestNormalFloat()
    {
        Assert.Equal(1.1754944e-38f, new CCDelayTime(0f).Duration);
        // This constant is 2 to the power -126, unlike C's FLT_EPSILON, which is 2 to the power
        // -23.
        Assert.Equal(CCMacros.FLT_EPSILON, MathF.Pow(2, -126));
    }

    [Fact]
    public void CopiesKeepTagAndTargetsAndStartAfresh()
    {
        var node = new CCNode();
        var move = new CCMoveBy(1f, new CCPoint(10, 0)) { Tag = 5 };
        Assert.Equal(CCAction.kInvalidTag, new CCAction().Tag);
        // Stepped before it is copied, so that the copy's elapsed time of 0 shows a fresh start.
        Drive(move, node, 0f, 0.5f);

        var copy = (CCMoveBy)move.Copy()!;

        Assert.Equal((5, node, node), (copy.Tag, copy.Target, copy.OriginalTarget));
        Assert.Equal(0f, copy.Elapsed);
        Assert.IsType<CCAction>(new CCAction().Copy());
        move.Stop();
        Assert.Null(move.Target);
        Assert.Same(node, move.OriginalTarget);
    }

    [Fact]
    public void CopyIntoAZoneFillsThatObject()
    {
        var zone = new CCMoveBy(9f, CCPoint.Zero);
        var source = new CCMoveBy(2f, new CCPoint(3, 4)) { Tag = 1 };

        Assert.Same(zone, source.Copy(zone));
        Assert.Equal((2f, 1), (zone.Duration, zone.Tag));
        Assert.Null(source.Copy(new CCDelayTime(1f))); // a zone of another class gives no copy here
        Assert.Throws<InvalidCastException>(() => new CCDelayTime(1f).Copy(new CCFadeIn(1f)));
    }

    [Fact]
    public void ReversesThatDoNotExistFailOrGiveNone()
    {
        Assert.Throws<NotImplementedException>(() => new CCActionInterval(1f).Reverse());
        Assert.Null(new NoReverse().Reverse());
        Assert.IsType<CCHide>(new CCShow().Reverse());
        Assert.IsType<CCShow>(new CCHide().Reverse());
        Assert.IsType<CCPlace>(new CCPlace(new CCPoint(1, 2)).Reverse()); // an instant action is its own reverse
    }
}
