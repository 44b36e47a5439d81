/*
 * Starts an inner action slowly; Reverse switches to the sine-out curve because 1 - SineIn(1 - t)
 * equals SineOut(t).
 */
namespace QxAction;

/// <summary>1 - cos(tπ/2).</summary>
public class CCEaseSineIn : CCActionEase
{
    public CCEaseSineIn(CCActionInterval action) : base(action) { }

    public CCEaseSineIn(CCEaseSineIn other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseSineIn(this);

    protected override float Ease(float time) => CCEaseMath.SineIn(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseSineOut(ReverseInner());
}
