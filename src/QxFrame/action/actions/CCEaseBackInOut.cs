/*
 * Feeds the time through CCEaseMath.BackInOut; its reverse keeps the same curve and reverses only
 * the inner action.
 */
namespace QxAction;

/// <summary>Back in and out.</summary>
public class CCEaseBackInOut : CCActionEase
{
    public CCEaseBackInOut(CCActionInterval action) : base(action) { }

    public CCEaseBackInOut(CCEaseBackInOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseBackInOut(this);

    protected override float Ease(float time) => CCEaseMath.BackInOut(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseBackInOut(ReverseInner());
}
