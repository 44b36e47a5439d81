/*
 * Feeds the time through CCEaseMath.BackOut, so the inner action must cope with values above 1;
 * reversing gives back in.
 */
namespace QxAction;

/// <summary>Back out: overshoots 1 before settling.</summary>
public class CCEaseBackOut : CCActionEase
{
    public CCEaseBackOut(CCActionInterval action) : base(action) { }

    public CCEaseBackOut(CCEaseBackOut other) : base(other) { }

    protected override CCActionEase CreateCopy() => new CCEaseBackOut(this);

    protected override float Ease(float time) => CCEaseMath.BackOut(time);

    public override CCFiniteTimeAction? Reverse() => new CCEaseBackIn(ReverseInner());
}
