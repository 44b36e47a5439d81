/*
 * Makes its node invisible the moment it starts. The node's earlier visibility is not recorded, so
 * Reverse is simply a new CCShow and not a restore.
 */
namespace QxAction;

/// <summary>Hides its node when started.</summary>
public class CCHide : CCActionInstant
{
    public CCHide() { }

    public CCHide(CCHide other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCHide(this);
        var ret = (CCHide)zone;
        base.Copy(zone);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        target.Visible = false;
    }

    public override CCFiniteTimeAction? Reverse() => new CCShow();
}
