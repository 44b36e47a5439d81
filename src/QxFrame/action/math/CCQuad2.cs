namespace QxAction;

/// <summary>A 2D quad, shared by reference; note the corners are listed top row first.</summary>
public class CCQuad2
{
    public CCVertex2F TopLeft;
    public CCVertex2F TopRight;
    public CCVertex2F BottomLeft;
    public CCVertex2F BottomRight;
}
