/*
 * Warps an inner action's time through CCEaseMath.ExponentialOut, fast at first and slow to
 * settle; Reverse puts the mirrored exponential-in curve around the reversed inner action.
 */
namespace QxAction;

/// <summary>Exponential out.</summary>
public class CCEaseExponentialOut : CCActionEase
{
    public CCEaseExponentialOut(CCActionInterval action) : base(action) { }

    public CCEaseExponentialOut(CCEaseExponentialOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseExponentialOut(this);

    protected override float Ease(float time) => CCEaseMath.ExponentialOut(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseExponentialIn(ReverseInner());
}
