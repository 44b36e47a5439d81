namespace QxAction;

/// <summary>t^rate.</summary>
public class CCEaseIn : CCEaseRateAction
{
    public CCEaseIn(CCActionInterval action, float rate) : base(action, rate) { }

    public CCEaseIn(CCEaseIn other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseIn(this);

    protected override float Ease(float time) => CCEaseMath.RateIn(time, m_fRate);

    /// <summary>A <see cref="CCEaseIn"/> with rate 1/rate around the reversed inner action.</summary>
    public override CCFiniteTimeAction? Reverse() => new CCEaseIn(ReverseInner(), 1f / m_fRate);
}
