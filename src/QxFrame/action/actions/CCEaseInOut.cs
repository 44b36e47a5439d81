/*
 * Eases an inner action at both ends, with the rate setting how sharply.
 */
namespace QxAction;

/// <summary>u = 2t: 0.5·u^rate below 1, else 1 - 0.5·(2 - u)^rate.</summary>
public class CCEaseInOut : CCEaseRateAction
{
    public CCEaseInOut(CCActionInterval action, float rate) : base(action, rate) { }

    public CCEaseInOut(CCEaseInOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseInOut(this);

    protected override float Ease(float time) => CCEaseMath.RateInOut(time, m_fRate);

    /// <summary>
    /// The rate is kept because the curve mirrors itself: at rate 2, 0.25 gives 0.125 and 0.75
    /// gives 0.875.
    /// </summary>
    public override CCFiniteTimeAction? Reverse() => new CCEaseInOut(ReverseInner(), m_fRate);
}
