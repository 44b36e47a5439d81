/*
 * Sets Visible on the target once, at start, and adds no state of its own, so a copy needs only
 * what the base class carries over.
 */
namespace QxAction;

/// <summary>Makes its node visible when started.</summary>
public class CCShow : CCActionInstant
{
    public CCShow() { }

    public CCShow(CCShow other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCShow(this);
        var ret = (CCShow)zone;
        base.Copy(zone);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        target.Visible = true;
    }

    /// <summary>
    /// Hides the node, whatever its visibility was before the show.
    /// </summary>
    public override CCFiniteTimeAction? Reverse() => new CCHide();
}
