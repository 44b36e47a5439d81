/*
 * Eases an inner action at both ends; Reverse keeps the curve because it is symmetric: 0.25 gives
 * about 0.146 and 0.75 about 0.854.
 */
namespace QxAction;

/// <summary>(1 - cos(tπ))/2.</summary>
public class CCEaseSineInOut : CCActionEase
{
    public CCEaseSineInOut(CCActionInterval action) : base(action) { }

    public CCEaseSineInOut(CCEaseSineInOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseSineInOut(this);

    protected override float Ease(float time) => CCEaseMath.SineInOut(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseSineInOut(ReverseInner());
}
