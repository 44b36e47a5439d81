namespace QxAction;

/// <summary>Multiplies its node's 2D scale by given factors over its duration.</summary>
public class CCScaleBy : CCScaleTo
{
    public CCScaleBy(float duration, float s) : base(duration, s) { }

    public CCScaleBy(float duration, float sx, float sy) : base(duration, sx, sy) { }

    public CCScaleBy(CCScaleBy other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCScaleBy(this);
        if (zone is not CCScaleBy ret)
            return null;
        base.Copy(zone);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        m_fDeltaX = m_fStartScaleX * m_fEndScaleX - m_fStartScaleX;
        m_fDeltaY = m_fStartScaleY * m_fEndScaleY - m_fStartScaleY;
    }

    /// <summary>Factors 1/factor (a factor of 0 gives an infinite one).</summary>
    public override CCFiniteTimeAction? Reverse() => new CCScaleBy(m_fDuration, 1f / m_fEndScaleX, 1f / m_fEndScaleY);
}
