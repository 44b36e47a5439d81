namespace QxAction;

/// <summary>A colour node with flip flags; the flip actions work on it. The flags are stored only.</summary>
public class CCSprite : CCNodeRGBA
{
    protected bool m_bFlipX;
    protected bool m_bFlipY;

    public bool FlipX
    {
        get => m_bFlipX;
        set
        {
            if (m_bFlipX != value)
                m_bFlipX = value;
        }
    }

    public bool FlipY
    {
        get => m_bFlipY;
        set
        {
            if (m_bFlipY != value)
                m_bFlipY = value;
        }
    }
}
