using Engine;
using Engine.Rendering;

namespace QxAction;

/// <summary>
/// Fades a sprite renderer's alpha from <c>from</c> to <c>to</c> over its duration (while it has a target and the
/// renderer exists); the colour and the node stay as they are.
/// </summary>
public class CCActionSpriteAlpha : CCActionInterval
{
    protected float m_fFromAlpha;
    protected float m_fToAlpha;
    protected SpriteRenderer? m_spriteRenderer;

    public CCActionSpriteAlpha(float duration, float from, float to, SpriteRenderer? spriteRenderer)
    {
        InitWithDuration(duration);
        (m_fFromAlpha, m_fToAlpha, m_spriteRenderer) = (from, to, spriteRenderer);
    }

    /// <summary>The copy fades the same renderer.</summary>
    public CCActionSpriteAlpha(CCActionSpriteAlpha other) : base(other) =>
        (m_fFromAlpha, m_fToAlpha, m_spriteRenderer) = (other.m_fFromAlpha, other.m_fToAlpha, other.m_spriteRenderer);

    public new virtual bool InitWithDuration(float duration) => base.InitWithDuration(duration);

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCActionSpriteAlpha(this);
        var ret = (CCActionSpriteAlpha)zone;
        base.Copy(zone);
        (ret.m_fFromAlpha, ret.m_fToAlpha, ret.m_spriteRenderer) = (m_fFromAlpha, m_fToAlpha, m_spriteRenderer);
        return ret;
    }

    public override void Update(float time)
    {
        if (m_pTarget is null || !EngineObject.IsAlive(m_spriteRenderer))
            return;
        float t = Math.Clamp(time, 0f, 1f);
        Color c = m_spriteRenderer.Color;
        m_spriteRenderer.Color = new Color(c.R, c.G, c.B, m_fFromAlpha + (m_fToAlpha - m_fFromAlpha) * t);
    }
}
