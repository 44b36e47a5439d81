using System.Runtime.CompilerServices;

namespace QxAction;

/// <summary>
/// A node with a colour and an opacity, white and opaque when made. Setting the colour tints the bound object's
/// graphics; setting the opacity fades them (opacity / 255). The displayed values always equal the values set.
/// </summary>
public class CCNodeRGBA : CCNode, ICCRGBAProtocol
{
    protected byte _displayedOpacity;
    protected byte _realOpacity;
    protected CCColor3B _displayedColor;
    protected CCColor3B _realColor;
    protected bool _cascadeColorEnabled;
    protected bool _cascadeOpacityEnabled;

    public CCNodeRGBA() => ResetColour();

    public override bool Init()
    {
        ResetColour();
        return true;
    }

    private void ResetColour()
    {
        _displayedOpacity = _realOpacity = 255;
        _displayedColor = _realColor = CCTypes.CCWhite;
        _cascadeColorEnabled = _cascadeOpacityEnabled = false;
    }

    public virtual CCColor3B Color
    {
        get => _realColor;
        set
        {
            _displayedColor = _realColor = value;
            CCColor3B c = Color;
            NotifyTint(c.R, c.G, c.B);
        }
    }

    public virtual CCColor3B DisplayedColor => _displayedColor;

    public virtual byte Opacity
    {
        get => _realOpacity;
        set
        {
            _displayedOpacity = _realOpacity = value;
            NotifyAlpha(_realOpacity / 255f);
        }
    }

    /// <summary>What setting <see cref="Color"/> does on a node whose class leaves it as it is, without the calls.</summary>
    internal void SetPlainColor(CCColor3B value)
    {
        _displayedColor = _realColor = value;
        MirrorTint(value.R, value.G, value.B);
    }

    /// <summary>What setting <see cref="Opacity"/> does on a node whose class leaves it as it is, without the calls.</summary>
    internal void SetPlainOpacity(byte value)
    {
        _displayedOpacity = _realOpacity = value;
        MirrorAlpha(_realOpacity / 255f);
    }

    public virtual byte DisplayedOpacity => _displayedOpacity;

    /// <summary>Always false; setting it does nothing.</summary>
    public virtual bool IsOpacityModifyRGB
    {
        get => false;
        set { }
    }

    public virtual bool CascadeColorEnabled
    {
        get => _cascadeColorEnabled;
        set => _cascadeColorEnabled = value;
    }

    public virtual bool CascadeOpacityEnabled
    {
        get => _cascadeOpacityEnabled;
        set => _cascadeOpacityEnabled = value;
    }
}
