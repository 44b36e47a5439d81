/*
 * Writes a stored flag to the sprite's FlipX when the action starts. Constructors and Copy both
 * set the flag through InitWithFlipX.
 */
namespace QxAction;

/// <summary>Sets a sprite's horizontal flip when started.</summary>
public class CCFlipX : CCActionInstant
{
    protected bool m_bFlip;

    public CCFlipX() { }

    public CCFlipX(bool x) => InitWithFlipX(x);

    public CCFlipX(CCFlipX other) : base(other) => InitWithFlipX(other.m_bFlip);

    public virtual bool InitWithFlipX(bool x)
    {
        m_bFlip = x;
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCFlipX(this);
        var ret = (CCFlipX)zone;
        base.Copy(zone);
        ret.InitWithFlipX(m_bFlip);
        return ret;
    }

    /// <exception cref="NotSupportedException">The target is not a <see cref="CCSprite"/>.</exception>
    public override void StartWithTarget(CCNode target)
    {
        // Checked before the base start, so a wrong target throws while the action is still
        // unbound.
        if (target is not CCSprite sprite)
            throw new NotSupportedException("FlipX and FlipY actions only work on CCSprite instances.");
        base.StartWithTarget(target);
        sprite.FlipX = m_bFlip;
    }

    /// <summary>
    /// Sets the opposite flag, not the sprite's earlier state: reversing a flip to true yields
    /// false even if the sprite was already flipped.
    /// </summary>
    public override CCFiniteTimeAction? Reverse() => new CCFlipX(!m_bFlip);
}
