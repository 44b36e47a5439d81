/*
 * Feeds the time through CCEaseMath.BackIn; reversing swaps the curve for back out as well as
 * reversing the inner action.
 */
namespace QxAction;

/// <summary>Back in: dips below 0 first.</summary>
public class CCEaseBackIn : CCActionEase
{
    public CCEaseBackIn(CCActionInterval action) : base(action) { }

    public CCEaseBackIn(CCEaseBackIn other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseBackIn(this);

    protected override float Ease(float time) => CCEaseMath.BackIn(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseBackOut(ReverseInner());
}
