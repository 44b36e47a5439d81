/*
 * Feeds the time through CCEaseMath.ExponentialIn; its reverse is the exponential out ease around
 * the reversed inner action, so the slow part moves to the end.
 */
namespace QxAction;

/// <summary>Exponential in (see <see cref="CCEaseMath.ExponentialIn"/>).</summary>
public class CCEaseExponentialIn : CCActionEase
{
    public CCEaseExponentialIn(CCActionInterval action) : base(action) { }

    public CCEaseExponentialIn(CCEaseExponentialIn other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseExponentialIn(this);

    protected override float Ease(float time) => CCEaseMath.ExponentialIn(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseExponentialOut(ReverseInner());
}
