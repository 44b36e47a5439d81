namespace QxAction;

/// <summary>A colour and an opacity that fades and tints work on.</summary>
public interface ICCRGBAProtocol
{
    CCColor3B Color { get; set; }
    CCColor3B DisplayedColor { get; }
    byte Opacity { get; set; }
    byte DisplayedOpacity { get; }
    bool IsOpacityModifyRGB { get; set; }
    bool CascadeColorEnabled { get; set; }
    bool CascadeOpacityEnabled { get; set; }
}
