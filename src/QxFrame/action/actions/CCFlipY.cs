/*
 * Writes a stored flag to the sprite's FlipY when the action starts; Reverse builds an action with
 * the opposite flag and does not remember the sprite's earlier state.
 */
namespace QxAction;

/// <summary>Sets a sprite's vertical flip when started.</summary>
public class CCFlipY : CCActionInstant
{
    protected bool m_bFlip;

    /// <summary>
    /// Leaves the flag false, so starting this action clears the flip.
    /// </summary>
    public CCFlipY() { }

    public CCFlipY(bool y) => InitWithFlipY(y);

    public CCFlipY(CCFlipY other) : base(other) => InitWithFlipY(other.m_bFlip);

    /// <summary>
    /// The constructors call this, so an override runs before its own class's constructor body.
    /// </summary>
    public virtual bool InitWithFlipY(bool y)
    {
        m_bFlip = y;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCFlipY(this);
        var ret = (CCFlipY)zone;
        base.Copy(zone);
        ret.InitWithFlipY(m_bFlip);
        return ret;
    }

    /// <exception cref="InvalidCastException">The target is not a <see cref="CCSprite"/>.</exception>
    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        ((CCSprite)target).FlipY = m_bFlip;
    }

    public override CCFiniteTimeAction? Reverse() => new CCFlipY(!m_bFlip);
}
