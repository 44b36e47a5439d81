/*
 * Starts fast and slows down: half the time gives (-0.5)³ + 1 = 0.875. The reverse uses cubic in.
 */
namespace QxAction;

/// <summary>(t - 1)³ + 1.</summary>
public class CCEaseCubicOut : CCActionEase
{
    public CCEaseCubicOut(CCActionInterval action) : base(action) { }

    public CCEaseCubicOut(CCEaseCubicOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseCubicOut(this);

    protected override float Ease(float time) => CCEaseMath.CubicOut(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseCubicIn(ReverseInner());
}
