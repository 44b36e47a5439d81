/*
 * Keeps a duration and two percentages that callers can read back; Update is empty, so a run only
 * lets the duration pass and leaves the node unchanged.
 */
namespace QxAction;

/// <summary>Carries a start and an end percentage; acts as a timed wait (see <see cref="CCProgressTo"/>).</summary>
public class CCProgressFromTo : CCActionInterval
{
    protected float m_fFrom;
    protected float m_fTo;

    public CCProgressFromTo() { }

    public CCProgressFromTo(float duration, float fFromPercentage, float fToPercentage) =>
        InitWithDuration(duration, fFromPercentage, fToPercentage);

    public CCProgressFromTo(CCProgressFromTo other) : base(other) => InitWithDuration(other.m_fDuration, other.m_fFrom, other.m_fTo);

    public virtual bool InitWithDuration(float duration, float fFromPercentage, float fToPercentage)
    {
        // Binds to the inherited one-argument overload, so this is no recursion.
        InitWithDuration(duration);
        (m_fFrom, m_fTo) = (fFromPercentage, fToPercentage);
        return true;
    }

    public float From => m_fFrom;

    public float To => m_fTo;

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCProgressFromTo(this);
        // A zone of another type throws InvalidCastException here, before anything is written to
        // it.
        var ret = (CCProgressFromTo)zone;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_fFrom, m_fTo);
        return ret;
    }

    public override void Update(float time) { }

    /// <summary>
    /// Swaps the ends and keeps the duration: 0 to 100 in 2 seconds becomes 100 to 0 in 2 seconds.
    /// </summary>
    public override CCFiniteTimeAction? Reverse() => new CCProgressFromTo(m_fDuration, m_fTo, m_fFrom);
}
