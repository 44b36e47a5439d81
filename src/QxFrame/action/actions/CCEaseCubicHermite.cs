namespace QxAction;

/// <summary>A bump that leaves the start and comes back to it (<see cref="CCEaseMath.CubicHermite"/>).</summary>
public class CCEaseCubicHermite : CCActionEase
{
    public CCEaseCubicHermite(CCActionInterval action) : base(action) { }

    public CCEaseCubicHermite(CCEaseCubicHermite other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseCubicHermite(this);

    protected override float Ease(float time) => CCEaseMath.CubicHermite(time);

    /// <summary>The same bump played backwards in time, on a copy.</summary>
    public override CCFiniteTimeAction? Reverse() => new CCReverseTime(new CCEaseCubicHermite(this));
}
