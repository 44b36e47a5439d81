/*
 * Supplies the tension and leaves the motion to CCCardinalSplineTo, whose inherited Reverse
 * returns a plain CCCardinalSplineTo over a reversed copy of the list.
 */
namespace QxAction;

/// <summary>A <see cref="CCCardinalSplineTo"/> with the tension fixed at 0.5.</summary>
public class CCCatmullRomTo : CCCardinalSplineTo
{
    public CCCatmullRomTo(float duration, List<CCPoint> points) : base(duration, points, 0.5f) => InitWithDuration(duration, points);

    public CCCatmullRomTo(CCCatmullRomTo other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCCatmullRomTo(this);
        var ret = (CCCatmullRomTo)zone;
        // Carries the points and the tension over, so nothing is left to copy here.
        base.Copy(zone);
        return ret;
    }

    public bool InitWithDuration(float duration, List<CCPoint> points) => InitWithDuration(duration, points, 0.5f);
}
