namespace QxAction;

/// <summary>
/// Skews its node to given angles (degrees) over its duration, the shorter way: each start is reduced modulo 360
/// keeping its sign, and each change is brought into [-180, 180].
/// </summary>
public class CCSkewTo : CCActionInterval
{
    protected float m_fDeltaX;
    protected float m_fDeltaY;
    protected float m_fEndSkewX;
    protected float m_fEndSkewY;
    protected float m_fSkewX;
    protected float m_fSkewY;
    protected float m_fStartSkewX;
    protected float m_fStartSkewY;

    public CCSkewTo(float t, float sx, float sy) => InitWithDuration(t, sx, sy);

    public CCSkewTo(CCSkewTo other) : base(other) => CopySettings(other, this);

    private static void CopySettings(CCSkewTo from, CCSkewTo to)
    {
        (to.m_fEndSkewX, to.m_fEndSkewY) = (from.m_fEndSkewX, from.m_fEndSkewY);
        (to.m_fSkewX, to.m_fSkewY) = (from.m_fSkewX, from.m_fSkewY);
    }

    public virtual bool InitWithDuration(float t, float sx, float sy)
    {
        InitWithDuration(t);
        (m_fEndSkewX, m_fEndSkewY) = (sx, sy);
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCSkewTo(this);
        var ret = (CCSkewTo)zone;
        base.Copy(zone);
        CopySettings(this, ret);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_fStartSkewX = Reduce(target.SkewX);
        m_fStartSkewY = Reduce(target.SkewY);
        m_fDeltaX = Shorter(m_fEndSkewX - m_fStartSkewX);
        m_fDeltaY = Shorter(m_fEndSkewY - m_fStartSkewY);
    }

    // Both axes alike, so the skew does not jump at the first update.
    private static float Reduce(float s) => s > 0f ? s % 360f : s % -360f;

    private static float Shorter(float delta)
    {
        if (delta > 180f)
            delta -= 360f;
        if (delta < -180f)
            delta += 360f;
        return delta;
    }

    /// <exception cref="NullReferenceException">No target.</exception>
    public override void Update(float time)
    {
        CCNode target = m_pTarget ?? throw new NullReferenceException("the skew action has no target");
        target.SkewX = m_fStartSkewX + m_fDeltaX * time;
        target.SkewY = m_fStartSkewY + m_fDeltaY * time;
    }
}
