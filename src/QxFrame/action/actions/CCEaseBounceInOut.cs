/*
 * Feeds the time through CCEaseMath.BounceInOut; the reverse needs no partner class, only the same
 * ease around the reversed inner action.
 */
namespace QxAction;

/// <summary>Bounce in and out.</summary>
public class CCEaseBounceInOut : CCActionEase
{
    public CCEaseBounceInOut(CCActionInterval action) : base(action) { }

    public CCEaseBounceInOut(CCEaseBounceInOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseBounceInOut(this);

    protected override float Ease(float time) => CCEaseMath.BounceInOut(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseBounceInOut(ReverseInner());
}
