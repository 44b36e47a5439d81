namespace QxAction;

/// <summary>Elastic in. The period defaults to 0.3.</summary>
public class CCEaseElasticIn : CCEaseElastic
{
    public CCEaseElasticIn(CCActionInterval action) : base(action) { }

    public CCEaseElasticIn(CCActionInterval action, float period) : base(action, period) { }

    public CCEaseElasticIn(CCEaseElasticIn other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseElasticIn(this);

    protected override float Ease(float time) => CCEaseMath.ElasticIn(time, m_fPeriod);

    /// <summary>A <see cref="CCEaseElasticOut"/> with the same period around the reversed inner action.</summary>
    public override CCFiniteTimeAction? Reverse() => new CCEaseElasticOut(ReverseInner(), m_fPeriod);
}
