namespace QxAction;

/// <summary>Elastic in and out. The period defaults to 0.3.</summary>
public class CCEaseElasticInOut : CCEaseElastic
{
    public CCEaseElasticInOut(CCActionInterval action) : base(action) { }

    public CCEaseElasticInOut(CCActionInterval action, float period) : base(action, period) { }

    public CCEaseElasticInOut(CCEaseElasticInOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseElasticInOut(this);

    protected override float Ease(float time) => CCEaseMath.ElasticInOut(time, m_fPeriod);

    /// <summary>A <see cref="CCEaseElasticInOut"/> with the same period around the reversed inner action.</summary>
    public override CCFiniteTimeAction? Reverse() => new CCEaseElasticInOut(ReverseInner(), m_fPeriod);
}
