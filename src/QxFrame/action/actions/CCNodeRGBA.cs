namespace QxAction;

/// <summary>A node with a colour and an opacity: white and fully opaque at construction, no cascading.</summary>
public class CCNodeRGBA : CCNode
{
    protected byte _displayedOpacity = 255;
    protected byte _realOpacity = 255;
    protected bool _cascadeColorEnabled;
    protected bool _cascadeOpacityEnabled;

    public byte Opacity => _realOpacity;
    public byte DisplayedOpacity => _displayedOpacity;
    public bool CascadeColorEnabled => _cascadeColorEnabled;
    public bool CascadeOpacityEnabled => _cascadeOpacityEnabled;
}
