/*
 * Checks the geometry of CCLightningTrack, which turns two end points and a random source into a
 * flat list holding two points per segment. The tests read that list through Track and positions
 * along it through GetPoint. Fixed seeds keep the random shape repeatable, and no action manager
 * is involved.
 */
using QxAction;

namespace QxFrame.Tests.ActionSystem;

public class LightningTrackTest
{
    /// <summary>
    /// The bolt runs along y = 0, so a point's Y is its sideways offset. Each call builds a new
    /// Random, so equal seeds start from the same number sequence.
    /// </summary>
    private static CCLightningTrack Bolt(float endX = 100, int seed = 7) => new(new CCPoint(0, 0), new CCPoint(endX, 0), new Random(seed));

    [Fact]
    public void ABoltIsAChainOfSegmentPairsFromTheStartToTheEnd()
    {
        CCLightningTrack track = Bolt();
        List<CCPoint> points = track.Track;

        Assert.Equal(52, points.Count); // 25 random positions and the start: 25 measured segments and the closing pair
        Assert.Equal(new CCPoint(0, 0), points[0]);
        Assert.Equal(new CCPoint(100, 0), points[^1]);
        // Pairs join at indexes 1 and 2, 3 and 4, up to 49 and 50; the first and last points have
        // no partner.
        for (int i = 1; i < points.Count - 1; i += 2)
            Assert.Equal(points[i], points[i + 1]); // pairs share their joints
        for (int i = 1; i < points.Count - 2; i += 2)
            Assert.True(Math.Abs(points[i].Y) <= 65f);
        // Odd indexes hold segment ends, and their X values must already be sorted, so the bolt
        // does not double back.
        Assert.True(points.Where((_, i) => i % 2 == 1).Select(p => p.X).SequenceEqual(points.Where((_, i) => i % 2 == 1).Select(p => p.X).Order()));
    }

    [Fact]
    public void TheSameSeedGivesTheSameBolt() => Assert.Equal(Bolt().Track, Bolt().Track);

    [Fact]
    public void PointsAlongTheBoltFollowItsMeasuredLength()
    {
        CCLightningTrack track = Bolt();
        Assert.Equal(new CCPoint(0, 0), track.GetPoint(0));
        Assert.Equal(new CCPoint(100, 0), track.GetPoint(1.5f));

        var lengths = new List<float>();
        // The bound leaves out the closing pair: with 52 points, i stops at 48, which gives 25
        // lengths.
        for (int i = 0; i + 3 < track.Track.Count; i += 2)
            lengths.Add(CCPoint.Distance(track.Track[i], track.Track[i + 1]));
        float left = lengths.Sum() * 0.5f;
        int seg = 0;
        // Whole segments are taken off until the rest fits into one; what is left is the distance
        // from that segment's start.
        while (left > lengths[seg])
            left -= lengths[seg++];
        Assert.Equal(left, CCPoint.Distance(track.Track[2 * seg], track.GetPoint(0.5f)), 2); // half the measured length along

        CCPoint before = track.GetPoint(-0.01f); // on the extension of the first segment
        CCPoint first = track.Track[1];
        // The bolt starts at the origin, so both points act as direction vectors, and a negative
        // dot product means they lie on opposite sides of the start.
        Assert.True(CCPoint.Dot(before, first) < 0);
    }

    [Fact]
    public void SettingTheSwayRebuildsTheBoltAndKeepsItAtLeastOne()
    {
        CCLightningTrack track = Bolt();
        List<CCPoint> old = track.Track;
        // A value of 0.5 is below the minimum and reads back as 1. The setter also replaces the
        // list, so a reference taken earlier keeps the old shape.
        track.Sway = 0.5f;
        Assert.Equal(1f, track.Sway);
        Assert.NotSame(old, track.Track);
        Assert.Equal(new CCPoint(100, 0), track.Track[^1]);
    }

    [Fact]
    public void ABoltWhoseEndsCoincideIsOnePairAndItsPointsAreTheStart()
    {
        var track = new CCLightningTrack(new CCPoint(3, 4), new CCPoint(3, 4));
        Assert.Equal(new[] { new CCPoint(3, 4), new CCPoint(3, 4) }, track.Track);
        Assert.Equal(new CCPoint(3, 4), track.GetPoint(0.5f));
        Assert.Equal(new CCPoint(3, 4), track.GetPoint(2f));
    }
}
