namespace QxAction;

/// <summary>A point sprite: position, colour and size, all zero when made.</summary>
public struct CCPointSprite
{
    public CCVertex2F Position;
    public CCColor4B Color;
    public float Size;
}
