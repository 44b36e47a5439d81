/*
 * Starts slowly and speeds up: half the time gives 0.125. The reverse uses cubic out, its mirror
 * image.
 */
namespace QxAction;

/// <summary>t³.</summary>
public class CCEaseCubicIn : CCActionEase
{
    public CCEaseCubicIn(CCActionInterval action) : base(action) { }

    public CCEaseCubicIn(CCEaseCubicIn other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseCubicIn(this);

    protected override float Ease(float time) => CCEaseMath.CubicIn(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseCubicOut(ReverseInner());
}
