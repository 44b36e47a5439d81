/*
 * Supplies the tension and leaves the motion to CCCardinalSplineBy. Reverse is inherited, so it
 * returns a plain CCCardinalSplineBy carrying the same tension.
 */
namespace QxAction;

/// <summary>A <see cref="CCCardinalSplineBy"/> with the tension fixed at 0.5.</summary>
public class CCCatmullRomBy : CCCardinalSplineBy
{
    public CCCatmullRomBy(float duration, List<CCPoint> points) : base(duration, points, 0.5f) => InitWithDuration(duration, points);

    public CCCatmullRomBy(CCCatmullRomBy other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCCatmullRomBy(this);
        var ret = (CCCatmullRomBy)zone;
        base.Copy(zone);
        return ret;
    }

    /// <summary>
    /// Keeps a reference to the list, and throws ArgumentNullException when it is null.
    /// </summary>
    public bool InitWithDuration(float duration, List<CCPoint> points) => InitWithDuration(duration, points, 0.5f);
}
