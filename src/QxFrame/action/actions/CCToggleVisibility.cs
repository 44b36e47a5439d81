/*
 * Inverts the node's visibility once per start, inside StartWithTarget, so a second start on the
 * same node undoes the first; it declares no fields, leaving copies nothing extra to carry.
 */
namespace QxAction;

/// <summary>Flips its node's visibility when started.</summary>
public class CCToggleVisibility : CCActionInstant
{
    public CCToggleVisibility() { }

    public CCToggleVisibility(CCToggleVisibility other) : base(other) { }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCToggleVisibility(this);
        var ret = (CCToggleVisibility)zone;
        base.Copy(zone);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        target.Visible = !target.Visible;
    }
}
