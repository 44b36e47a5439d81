namespace QxAction;

/// <summary>
/// Moves its node to a position over its duration, from where it was at the start. It does not stack: while it runs,
/// other movement of the node is overridden.
/// </summary>
public class CCMoveTo : CCMoveBy
{
    public CCMoveTo(float duration, CCPoint position) : base(duration, position) { }

    public CCMoveTo(CCMoveTo other) : base(other) { }

    /// <summary>Sets the duration and the end position (the displacement follows at start).</summary>
    public override bool InitWithDuration(float duration, CCPoint position)
    {
        InitWithDuration(duration);
        m_endPosition = position;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCMoveTo(this);
        var ret = (CCMoveTo)zone;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_endPosition);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_positionDelta = m_endPosition - target.Position;
    }

    public override void Update(float time)
    {
        Touch();
        if (m_pTarget is not { } target)
            return;
        CCPoint newPos = m_startPosition + m_positionDelta * time;
        target.Position = newPos;
        m_previousPosition = newPos;
    }
}
