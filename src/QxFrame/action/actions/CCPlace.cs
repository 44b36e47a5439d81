/*
 * Writes the stored position to the node once, in StartWithTarget. A CCMoveBy running on the same
 * node takes the jump in as outside movement at its next update, while a running CCMoveTo
 * overwrites it.
 */
namespace QxAction;

/// <summary>Puts its node at a position when started.</summary>
public class CCPlace : CCActionInstant
{
    protected CCPoint m_tPosition;

    public CCPlace() { }

    public CCPlace(CCPoint pos) => InitWithPosition(pos);

    public CCPlace(CCPlace other) : base(other) => InitWithPosition(other.m_tPosition);

    public virtual bool InitWithPosition(CCPoint pos)
    {
        m_tPosition = pos;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCPlace(this);
        var ret = (CCPlace)zone;
        base.Copy(zone);
        ret.InitWithPosition(m_tPosition);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        target.Position = m_tPosition;
    }
}
