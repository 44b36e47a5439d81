namespace QxAction;

/// <summary>Hops its node to a position; every start aims at the same absolute place (so repeats end there too).</summary>
public class CCJumpTo : CCJumpBy
{
    private CCPoint _endPosition;

    public CCJumpTo(float duration, CCPoint position, float height, uint jumps) : base(duration, position, height, jumps) =>
        _endPosition = position;

    public CCJumpTo(CCJumpTo other) : base(other) => _endPosition = other._endPosition;

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCJumpTo(this);
        if (zone is not CCJumpTo ret)
            return null;
        base.Copy(zone);
        ret._endPosition = _endPosition;
        ret.InitWithDuration(m_fDuration, _endPosition, m_height, m_nJumps);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_delta = _endPosition - m_startPosition;
    }
}
