/*
 * Feeds the time through CCEaseMath.BounceIn; its reverse puts a bounce out around the reversed
 * inner action.
 */
namespace QxAction;

/// <summary>Bounce in.</summary>
public class CCEaseBounceIn : CCActionEase
{
    public CCEaseBounceIn(CCActionInterval action) : base(action) { }

    public CCEaseBounceIn(CCEaseBounceIn other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseBounceIn(this);

    protected override float Ease(float time) => CCEaseMath.BounceIn(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseBounceOut(ReverseInner());
}
