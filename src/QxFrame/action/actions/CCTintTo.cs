namespace QxAction;

/// <summary>Tints a colour node from its colour at start to a given one.</summary>
public class CCTintTo : CCActionInterval
{
    protected CCColor3B m_from;
    protected CCColor3B m_to;

    public CCTintTo(float duration, byte red, byte green, byte blue) => InitWithDuration(duration, red, green, blue);

    public CCTintTo(CCTintTo other) : base(other) => InitWithDuration(other.m_fDuration, other.m_to.R, other.m_to.G, other.m_to.B);

    public bool InitWithDuration(float duration, byte red, byte green, byte blue)
    {
        InitWithDuration(duration);
        m_to = new CCColor3B(red, green, blue);
        return true;
    }

    public override object? Copy(ICCCopyable? zone)
    {
        if (zone is null)
            return new CCTintTo(this);
        if (zone is not CCTintTo ret)
            return null;
        base.Copy(zone);
        ret.InitWithDuration(m_fDuration, m_to.R, m_to.G, m_to.B);
        return ret;
    }

    public override void StartWithTarget(CCNode target)
    {
        base.StartWithTarget(target);
        if (target is ICCRGBAProtocol rgba)
            m_from = rgba.Color;
    }

    public override void Update(float time)
    {
        if (m_pTarget is not ICCRGBAProtocol rgba)
            return;
        rgba.Color = new CCColor3B(
            ColorBytes.Clamp(m_from.R + (m_to.R - m_from.R) * time),
            ColorBytes.Clamp(m_from.G + (m_to.G - m_from.G) * time),
            ColorBytes.Clamp(m_from.B + (m_to.B - m_from.B) * time));
    }
}
