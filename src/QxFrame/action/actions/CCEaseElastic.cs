/*
 * Holds the period for the elastic eases, which override Ease to use it and Reverse to pass it on.
 */
namespace QxAction;

/// <summary>An ease with a period (default 0.3); this base passes the time unchanged and has no reverse.</summary>
public class CCEaseElastic : CCActionEase
{
    public const float DefaultPeriod = 0.3f;

    protected float m_fPeriod;

    public CCEaseElastic(CCActionInterval action) : this(action, DefaultPeriod) { }

    public CCEaseElastic(CCActionInterval action, float period) => InitWithAction(action, period);

    public CCEaseElastic(CCEaseElastic other) : base(other) => m_fPeriod = other.m_fPeriod;

    public float Period
    {
        get => m_fPeriod;
        set
        {
            Touch();
            m_fPeriod = value;
        }
    }

    internal override float CurveParameter => m_fPeriod;

    /// <summary>
    /// Hides the base method so that the period is reset too. A call through a CCActionEase
    /// reference is not redirected here.
    /// </summary>
    public new bool InitWithAction(CCActionInterval action) => InitWithAction(action, DefaultPeriod);

    public bool InitWithAction(CCActionInterval action, float period)
    {
        // The base qualifier matters: without it the call would pick the one-argument method
        // above, which calls back here without end.
        base.InitWithAction(action);
        Touch();
        m_fPeriod = period;
        return true;
    }

    protected override CCActionEase CreateCopy() => new CCEaseElastic(this);

    /// <summary>
    /// The zone must be a CCEaseElastic, or the cast throws.
    /// </summary>
    protected override void CopyParametersTo(CCActionEase zone) => ((CCEaseElastic)zone).m_fPeriod = m_fPeriod;

    /// <summary>None.</summary>
    public override CCFiniteTimeAction? Reverse() => null;
}
