namespace QxAction;

/// <summary>Plays an action backwards in time: the inner action is updated with 1 - t.</summary>
/// <remarks>Copies copy the inner action, so an action and its copy can run at the same time.</remarks>
public class CCReverseTime : CCActionInterval
{
    protected CCFiniteTimeAction m_pOther;

    public CCReverseTime(CCFiniteTimeAction action) : base(action.Duration) => m_pOther = action;

    public CCReverseTime(CCReverseTime other) : base(other) => m_pOther = CopyOf(other.m_pOther);

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCReverseTime(this);
        var ret = (CCReverseTime)zone;
        base.Copy(zone);
        ret.m_pOther = CopyOf(m_pOther);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_pOther.StartWithTarget(target);
    }

    public override void Stop()
    {
        m_pOther.Stop();
        base.Stop();
    }

    public override void Update(float time) => m_pOther.Update(1f - time);

    public override CCFiniteTimeAction? Reverse() => m_pOther.Copy() as CCFiniteTimeAction;

    internal override void CollectParts(List<object> parts) => CollectPart(parts, m_pOther);
}
