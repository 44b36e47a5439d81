namespace QxAction;

/// <summary>t³.</summary>
public class CCEaseCubicIn : CCActionEase
{
    public CCEaseCubicIn(CCActionInterval action) : base(action) { }

    public CCEaseCubicIn(CCEaseCubicIn other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseCubicIn(this);

    protected override float Ease(float time) => (float)Math.Pow(time, 3.0);

    public override CCFiniteTimeAction? Reverse() => new CCEaseCubicOut(ReverseInner());
}
