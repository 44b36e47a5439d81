/*
 * Stores the rate that derived eases feed to their curve as an exponent, and also reports it as
 * CurveParameter. The rate is set together with the inner action in InitWithAction.
 */
namespace QxAction;

/// <summary>An ease with a rate; this base passes the time unchanged.</summary>
public class CCEaseRateAction : CCActionEase
{
    protected float m_fRate;

    public CCEaseRateAction(CCActionInterval action, float rate) => InitWithAction(action, rate);

    public CCEaseRateAction(CCEaseRateAction other) : base(other) => m_fRate = other.m_fRate;

    public float Rate
    {
        get => m_fRate;
        set
        {
            Touch();
            m_fRate = value;
        }
    }

    internal override float CurveParameter => m_fRate;

    public bool InitWithAction(CCActionInterval action, float rate)
    {
        InitWithAction(action);
        Touch();
        m_fRate = rate;
        return true;
    }

    protected override CCActionEase CreateCopy() => new CCEaseRateAction(this);

    /// <summary>
    /// The cast requires a rate ease; another type throws.
    /// </summary>
    protected override void CopyParametersTo(CCActionEase zone) => ((CCEaseRateAction)zone).m_fRate = m_fRate;

    /// <summary>
    /// Rate 4 reverses to 0.25; rate 0 gives infinity, not an exception.
    /// </summary>
    public override CCFiniteTimeAction? Reverse() => new CCEaseRateAction(ReverseInner(), 1f / m_fRate);
}
