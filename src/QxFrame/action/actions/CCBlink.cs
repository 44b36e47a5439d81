namespace QxAction;

/// <summary>
/// Blinks its node a number of times over its duration: each slice starts hidden and ends visible. When it stops the
/// node gets back the visibility it had at start; with 0 blinks it is left as it was throughout.
/// </summary>
public class CCBlink : CCActionInterval
{
    protected uint m_nTimes;
    protected bool m_bOriginalState;

    public CCBlink(float duration, uint uBlinks) => InitWithDuration(duration, uBlinks);

    public CCBlink(CCBlink other) : base(other) => InitWithDuration(other.m_fDuration, other.m_nTimes);

    public bool InitWithDuration(float duration, uint uBlinks)
    {
        InitWithDuration(duration);
        m_nTimes = uBlinks;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCBlink(this);
        var ret = (CCBlink)zone;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_nTimes);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_bOriginalState = target.Visible;
    }

    public override void Update(float time)
    {
        // The final step leaves the visibility alone; Stop restores it.
        if (m_pTarget is not { } target || IsDone || m_nTimes == 0)
            return;
        float slice = 1f / m_nTimes;
        float m = time % slice;
        target.Visible = m > slice * 0.5f;
    }

    public override void Stop()
    {
        if (m_pTarget is { } target)
            target.Visible = m_bOriginalState;
        base.Stop();
    }

    public override CCFiniteTimeAction? Reverse() => new CCBlink(m_fDuration, m_nTimes);
}
