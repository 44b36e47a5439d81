namespace QxAction;

/// <summary>A 3D quad, bottom row first.</summary>
public struct CCQuad3
{
    public CCVertex3F BottomLeft;
    public CCVertex3F BottomRight;
    public CCVertex3F TopLeft;
    public CCVertex3F TopRight;
}
