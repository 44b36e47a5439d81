/*
 * Feeds the time through CCEaseMath.ExponentialInOut; reversing builds another ease of this same
 * class, around the reversed inner action.
 */
namespace QxAction;

/// <summary>Exponential in and out.</summary>
public class CCEaseExponentialInOut : CCActionEase
{
    public CCEaseExponentialInOut(CCActionInterval action) : base(action) { }

    public CCEaseExponentialInOut(CCEaseExponentialInOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseExponentialInOut(this);

    protected override float Ease(float time) => CCEaseMath.ExponentialInOut(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseExponentialInOut(ReverseInner());
}
