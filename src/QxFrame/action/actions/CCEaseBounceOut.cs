/*
 * Feeds the time through CCEaseMath.BounceOut; its reverse puts a bounce in around the reversed
 * inner action.
 */
namespace QxAction;

/// <summary>Bounce out: lands on 1 in bounces.</summary>
public class CCEaseBounceOut : CCActionEase
{
    public CCEaseBounceOut(CCActionInterval action) : base(action) { }

    public CCEaseBounceOut(CCEaseBounceOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseBounceOut(this);

    protected override float Ease(float time) => CCEaseMath.BounceOut(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseBounceIn(ReverseInner());
}
