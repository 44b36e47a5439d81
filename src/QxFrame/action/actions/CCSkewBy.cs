/*
 * Reuses the interpolation of CCSkewTo, but takes the angles as a change to add and not as an end
 * to reach; m_fSkewX and m_fSkewY keep that change for later starts, copies and Reverse.
 */
namespace QxAction;

/// <summary>Skews its node by given angles (degrees) over its duration.</summary>
public class CCSkewBy : CCSkewTo
{
    public CCSkewBy(float t, float deltaSkewX, float deltaSkewY) : base(t, deltaSkewX, deltaSkewY) => InitWithDuration(t, deltaSkewX, deltaSkewY);

    public CCSkewBy(CCSkewBy other) : base(other) { }

    public override bool InitWithDuration(float t, float sx, float sy)
    {
        InitWithDuration(t);
        (m_fEndSkewX, m_fEndSkewY) = (sx, sy);
        (m_fSkewX, m_fSkewY) = (sx, sy);
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCSkewBy(this);
        var ret = (CCSkewBy)zone;
        base.Copy(zone);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        // The base call sets the reduced start angles; its shorter-way deltas are replaced, so 270
        // from a start of 30 ends at 300.
        base.StartWithTarget(target);
        (m_fDeltaX, m_fDeltaY) = (m_fSkewX, m_fSkewY);
        m_fEndSkewX = m_fStartSkewX + m_fDeltaX;
        m_fEndSkewY = m_fStartSkewY + m_fDeltaY;
    }

    public override CCFiniteTimeAction? Reverse() => new CCSkewBy(m_fDuration, -m_fSkewX, -m_fSkewY);
}
