/*
 * Starts an inner action fast and slows it towards the end, about 0.707 done at half time; Reverse
 * uses the mirrored sine-in curve.
 */
namespace QxAction;

/// <summary>sin(tπ/2).</summary>
public class CCEaseSineOut : CCActionEase
{
    public CCEaseSineOut(CCActionInterval action) : base(action) { }

    public CCEaseSineOut(CCEaseSineOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseSineOut(this);

    protected override float Ease(float time) => CCEaseMath.SineOut(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseSineIn(ReverseInner());
}
