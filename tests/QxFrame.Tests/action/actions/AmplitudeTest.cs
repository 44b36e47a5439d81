/*
 * Checks the actions that wrap another action and vary its amplitude rate over time. A recording
 * inner action notes the rate in force at each update, which shows both the curve a wrapper
 * applies and that time is forwarded unchanged. The other tests cover reversing, copying, stopping
 * and running a wrapped move through the shared manager.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class AmplitudeTest : ActionTest
{
    private sealed class Amplified(float d) : CCActionInterval(d)
    {
        public readonly List<(float Rate, float Time)> Seen = new();
        private float _rate;
        public int Stops;

        public override float AmplitudeRate
        {
            get => _rate;
            set => _rate = value;
        }

        /// <summary>
        /// Pairs the time with the rate held at that moment, so a wrapper that set the rate after
        /// updating would be caught.
        /// </summary>
        public override void Update(float time) => Seen.Add((_rate, time));

        public override void Stop()
        {
            Stops++;
            base.Stop();
        }

        public override object? Copy(ICCCopyable? zone) => new Amplified(m_fDuration);

        public override CCFiniteTimeAction? Reverse() => new Amplified(m_fDuration);
    }

    [Theory]
    [InlineData("Accel", 2f, 0.5f, 0.25f)]
    [InlineData("Deccel", 2f, 0.25f, 0.5625f)]
    [InlineData("AccelDeccel", 1f, 0.25f, 0.5f)]
    [InlineData("AccelDeccel", 1f, 0.5f, 1f)]
    [InlineData("AccelDeccel", 1f, 0.75f, 0.5f)]
    public void TheAmplitudeFollowsTheProgressAndTheTimePassesThrough(string kind, float rate, float t, float amplitude)
    {
        var inner = new Amplified(1f);
        CCAmplitudeAction action = Make(kind, inner, 2f);
        action.Rate = rate;
        action.StartWithTarget(new CCNode());
        action.Update(t);

        Assert.Equal((amplitude, t), inner.Seen[^1]);
        // The wrapper keeps its own duration of 2, not the inner action's 1.
        Assert.Equal(2f, action.Duration);
    }

    private static CCAmplitudeAction Make(string kind, CCAction inner, float d) => kind switch
    {
        "Accel" => new CCAccelAmplitude(inner, d),
        "Deccel" => new CCDeccelAmplitude(inner, d),
        _ => new CCAccelDeccelAmplitude(inner, d),
    };

    [Fact]
    public void ReversesStartAgainAtRateOneAndCopiesAndStopsReachTheWrappedAction()
    {
        var inner = new Amplified(1f);
        var deccel = new CCDeccelAmplitude(inner, 2f) { Rate = 3f };
        var reverse = Assert.IsType<CCDeccelAmplitude>(deccel.Reverse());
        // The reverse falls back to rate 1 although its source has 3, whereas the copy below keeps
        // 3.
        Assert.Equal((1f, 2f), (reverse.Rate, reverse.Duration));

        var copy = Assert.IsType<CCDeccelAmplitude>(deccel.Copy());
        Assert.Equal(3f, copy.Rate);
        copy.StartWithTarget(new CCNode());
        copy.Update(0.5f);
        Assert.Empty(inner.Seen); // the copy wraps its own action

        deccel.StartWithTarget(new CCNode());
        deccel.Stop();
        Assert.Equal(1, inner.Stops);
        // A plain CCAction is not an interval action, and wrapping and starting one must throw.
        Assert.Throws<InvalidOperationException>(() => new CCAccelAmplitude(new CCAction(), 1f).StartWithTarget(new CCNode()));
    }

    [Fact]
    public void AMoveWrappedInAnAmplitudeMovesAsItWould()
    {
        CCNode node = Bound(new CCNode());
        node.RunAction(new CCAccelDeccelAmplitude(new CCMoveBy(1f, new CCPoint(40, 0)), 1f));
        // The first update counts no time, so three are needed to reach 0.5 and then 1.
        for (int i = 0; i < 3; i++)
            Manager.Update(0.5f);
        Assert.Equal(new CCPoint(40, 0), node.Position);
    }
}
