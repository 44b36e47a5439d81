namespace QxAction;

/// <summary>Elastic out: overshoots 1 and swings into it. The period defaults to 0.3.</summary>
public class CCEaseElasticOut : CCEaseElastic
{
    public CCEaseElasticOut(CCActionInterval action) : base(action) { }

    public CCEaseElasticOut(CCActionInterval action, float period) : base(action, period) { }

    public CCEaseElasticOut(CCEaseElasticOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseElasticOut(this);

    protected override float Ease(float time) => CCEaseMath.ElasticOut(time, m_fPeriod);

    /// <summary>A <see cref="CCEaseElasticIn"/> with the same period around the reversed inner action.</summary>
    public override CCFiniteTimeAction? Reverse() => new CCEaseElasticIn(ReverseInner(), m_fPeriod);
}
