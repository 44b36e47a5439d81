/*
 * Runs an inner action on the curve t^(1/rate); Reverse inverts the rate, so rate 2 (a square
 * root) becomes 0.5 (a square).
 */
namespace QxAction;

/// <summary>t^(1/rate).</summary>
public class CCEaseOut : CCEaseRateAction
{
    public CCEaseOut(CCActionInterval action, float rate) : base(action, rate) { }

    public CCEaseOut(CCEaseOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseOut(this);

    protected override float Ease(float time) => CCEaseMath.RateOut(time, m_fRate);

    public override CCFiniteTimeAction? Reverse() => new CCEaseOut(ReverseInner(), 1f / m_fRate);
}
